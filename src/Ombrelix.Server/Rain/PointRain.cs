using Microsoft.Extensions.Caching.Memory;

namespace Ombrelix.Server.Rain;

/// <summary>The rain at one point: as observed, as forecast, and the archive of ten-minute amounts.</summary>
public interface IPointRain
{
    /// <summary>Observed intensity in mm/h at a UTC instant.</summary>
    double ObservedMmPerHour(double latitude, double longitude, DateTime utc);

    /// <summary>The forecast from the observation at <paramref name="observedUtc"/> for <paramref name="validUtc"/>, in mm/h.</summary>
    double ForecastMmPerHour(double latitude, double longitude, DateTime observedUtc, DateTime validUtc);

    /// <summary>Millimetres of rain in the ten minutes from <paramref name="stepStartUtc"/>; null where the cluster's archive has a gap.</summary>
    double? TenMinuteAmountMm(string clusterId, double latitude, double longitude, DateTime stepStartUtc);
}

/// <summary>The point rain of the simulator, with the outages of <see cref="RadarOutages"/> in its archive.</summary>
public sealed class SimulatedPointRain : IPointRain, IDisposable
{
    private const int SamplesPerStep = 5;
    private readonly SyntheticRainField _field;
    // Past steps never change; the series and the alert checks ask for the same ones again and again.
    private readonly MemoryCache _amounts = new(new MemoryCacheOptions { SizeLimit = 500_000 });

    public SimulatedPointRain(SyntheticRainField field) => _field = field;

    public double ObservedMmPerHour(double latitude, double longitude, DateTime utc) => _field.IntensityMmPerHour(latitude, longitude, utc);

    public double ForecastMmPerHour(double latitude, double longitude, DateTime observedUtc, DateTime validUtc)
    {
        var value = new float[1];
        _field.RenderForecast(PlaneRaster.Point(latitude, longitude), observedUtc, validUtc, value);
        return value[0];
    }

    /// <summary>The mean of five samples of the intensity in the step, times its length.</summary>
    public double? TenMinuteAmountMm(string clusterId, double latitude, double longitude, DateTime stepStartUtc)
    {
        if (RadarOutages.IsDown(clusterId, stepStartUtc))
            return null;
        return _amounts.GetOrCreate((latitude, longitude, stepStartUtc), entry =>
        {
            entry.Size = 1;
            entry.SlidingExpiration = TimeSpan.FromHours(2);
            var sum = 0.0;
            for (var s = 0; s < SamplesPerStep; s++)
                sum += _field.IntensityMmPerHour(latitude, longitude, stepStartUtc.AddMinutes((s + 0.5) * RadarOutages.StepMinutes / SamplesPerStep));
            return Math.Max(0, sum / SamplesPerStep) * RadarOutages.StepMinutes / 60.0;
        });
    }

    public void Dispose() => _amounts.Dispose();
}
