using Ombrelix.Server.Rain.Sources;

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
public sealed class SimulatedPointRain(SyntheticRainField field) : IPointRain, IDisposable
{
    private readonly SyntheticRainSource _source = new(field, new RainSettings());

    public double ObservedMmPerHour(double latitude, double longitude, DateTime utc) => field.IntensityMmPerHour(latitude, longitude, utc);

    public double ForecastMmPerHour(double latitude, double longitude, DateTime observedUtc, DateTime validUtc) =>
        _source.PointMmPerHour("", latitude, longitude, validUtc, observedUtc) ?? 0;

    public double? TenMinuteAmountMm(string clusterId, double latitude, double longitude, DateTime stepStartUtc) =>
        _source.TenMinuteAmountMm(clusterId, latitude, longitude, stepStartUtc);

    public void Dispose() => _source.Dispose();
}

/// <summary>The point rain of whichever source the point's cluster uses (the first cluster whose radar covers the point).</summary>
public sealed class SourcedPointRain(IRadarCatalogue catalogue, RainSources sources) : IPointRain
{
    public double ObservedMmPerHour(double latitude, double longitude, DateTime utc)
    {
        var cluster = At(latitude, longitude);
        return sources.For(cluster).PointMmPerHour(cluster, latitude, longitude, utc, utc) ?? 0;
    }

    public double ForecastMmPerHour(double latitude, double longitude, DateTime observedUtc, DateTime validUtc)
    {
        var cluster = At(latitude, longitude);
        return sources.For(cluster).PointMmPerHour(cluster, latitude, longitude, validUtc, observedUtc) ?? 0;
    }

    public double? TenMinuteAmountMm(string clusterId, double latitude, double longitude, DateTime stepStartUtc) =>
        sources.For(clusterId).TenMinuteAmountMm(clusterId, latitude, longitude, stepStartUtc);

    /// <summary>The cluster of a point; "" (the "Rain:Source" setting's source) where no radar covers it.</summary>
    private string At(double latitude, double longitude) => catalogue.Radars.FirstOrDefault(r => r.Covers(latitude, longitude))?.ClusterId ?? "";
}
