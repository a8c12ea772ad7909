namespace Ombrelix.Server.Rain;

/// <summary>
/// The steering wind, km per minute on the simulation plane, varying slowly over hours. Its displacement has a
/// closed form, so any instant can be placed without stepping from a start time.
/// </summary>
public static class Wind
{
    private const double EastMean = 0.55, EastSwing = 0.25, EastPeriod = 7 * 60;
    private const double NorthMean = 0.08, NorthSwing = 0.22, NorthPeriod = 11 * 60;
    private const double EastPhase = 0.7, NorthPhase = 2.1;

    public static (double East, double North) VelocityAt(double minutes) =>
        (EastMean + EastSwing * Math.Sin(2 * Math.PI * minutes / EastPeriod + EastPhase),
         NorthMean + NorthSwing * Math.Sin(2 * Math.PI * minutes / NorthPeriod + NorthPhase));

    /// <summary>Distance travelled from <paramref name="fromMinutes"/> to <paramref name="toMinutes"/>, in km.</summary>
    public static (double East, double North) Displacement(double fromMinutes, double toMinutes) =>
        (Travel(EastMean, EastSwing, EastPeriod, EastPhase, toMinutes) - Travel(EastMean, EastSwing, EastPeriod, EastPhase, fromMinutes),
         Travel(NorthMean, NorthSwing, NorthPeriod, NorthPhase, toMinutes) - Travel(NorthMean, NorthSwing, NorthPeriod, NorthPhase, fromMinutes));

    private static double Travel(double mean, double swing, double period, double phase, double minutes) =>
        mean * minutes - swing * period / (2 * Math.PI) * Math.Cos(2 * Math.PI * minutes / period + phase);
}
