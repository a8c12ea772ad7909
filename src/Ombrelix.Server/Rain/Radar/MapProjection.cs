/*
 * Turns a proj string into a projection that maps latitude and longitude to plane coordinates and
 * back. MapProjection.Parse reads the parameters, settles the ellipsoid and unit, and picks one of
 * three subclasses. The public Forward and Inverse handle degrees, longitude wrapping, false
 * origin and units, while ForwardCore and InverseCore see only radians and the ellipsoid's own
 * axis unit. The base constructor sets Ellipsoid first, which the subclass constructors rely on
 * when they call T, M or Q. Nothing changes after construction.
 */
using System.Globalization;

namespace Ombrelix.Server.Rain.Radar;

/// <summary>An ellipsoid by its semi-major axis (in the projection's length unit) and eccentricity.</summary>
public readonly record struct Ellipsoid(double A, double B)
{
    /// <summary>
    /// B is the semi-minor axis, found here from the flattening as about 6356752.314 m; the
    /// eccentricity is derived from both axes.
    /// </summary>
    public static readonly Ellipsoid Wgs84 = new(6378137.0, 6378137.0 * (1 - 1 / 298.257223563));

    public double E2 => 1 - B * B / (A * A);
    public double E => Math.Sqrt(E2);
}

/// <summary>
/// A map projection of the kind national radar composites use, from its proj string. Coordinates are in the unit the
/// string implies: metres by default, kilometres with <c>+units=km</c> or when the axes themselves are given in km
/// (<c>+a=6378.137</c>).
/// </summary>
public abstract class MapProjection
{
    protected MapProjection(Ellipsoid ellipsoid, double falseEasting, double falseNorthing, double unitsPerAxisUnit, string definition)
    {
        Ellipsoid = ellipsoid;
        FalseEasting = falseEasting;
        FalseNorthing = falseNorthing;
        UnitsPerAxisUnit = unitsPerAxisUnit;
        Definition = definition;
    }

    public Ellipsoid Ellipsoid { get; }
    public double FalseEasting { get; }
    public double FalseNorthing { get; }

    /// <summary>Output units per unit of the ellipsoid's axes (0.001 for +units=km over axes in metres).</summary>
    public double UnitsPerAxisUnit { get; }

    public string Definition { get; }

    /// <summary>Metres per output unit, so distances can be compared whatever the unit.</summary>
    public double MetresPerUnit => Ellipsoid.A > 100_000 ? 1 / UnitsPerAxisUnit : 1000 / UnitsPerAxisUnit;

    /// <summary>
    /// The false origin is added before scaling, so it is in the axes' unit: +x_0=500000 with
    /// +units=km shifts x by 500.
    /// </summary>
    public (double X, double Y) Forward(double latitudeDegrees, double longitudeDegrees)
    {
        var (x, y) = ForwardCore(latitudeDegrees * Math.PI / 180, LongitudeOffset(longitudeDegrees));
        return ((x + FalseEasting) * UnitsPerAxisUnit, (y + FalseNorthing) * UnitsPerAxisUnit);
    }

    public (double Latitude, double Longitude) Inverse(double x, double y)
    {
        // Undoes Forward in reverse order, unit first and then false origin.
        var (phi, dLambda) = InverseCore(x / UnitsPerAxisUnit - FalseEasting, y / UnitsPerAxisUnit - FalseNorthing);
        double longitude = CentralLongitude + dLambda * 180 / Math.PI;
        longitude = (longitude + 540) % 360 - 180;
        return (phi * 180 / Math.PI, longitude);
    }

    /// <summary>
    /// In degrees, unlike the angles passed to the core methods.
    /// </summary>
    protected abstract double CentralLongitude { get; }

    /// <summary>x, y on the ellipsoid's axes' unit, from latitude φ and longitude λ − λ0 (radians).</summary>
    protected abstract (double X, double Y) ForwardCore(double phi, double dLambda);

    protected abstract (double Phi, double DLambda) InverseCore(double x, double y);

    private double LongitudeOffset(double longitude)
    {
        // Wraps into [−180, 180): longitude −170 about a centre of 170 gives 20, not −340. The
        // conic multiplies this angle by a fraction, so a full turn too many would not cancel out
        // there.
        double d = (longitude - CentralLongitude + 540) % 360 - 180;
        return d * Math.PI / 180;
    }

    /// <summary>Parses a proj string: <c>+proj=stere|laea|lcc</c> with +lat_0, +lon_0, +lat_ts, +lat_1, +lat_2, +k_0, +a/+b, +rf, +ellps, +R, +x_0, +y_0, +units.</summary>
    public static MapProjection Parse(string definition)
    {
        // Keys ignore case, and a repeated parameter takes its last value.
        var parameters = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase);
        foreach (var token in definition.Split([' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            string t = token.TrimStart('+');
            if (t.Length == 0)
                continue;
            int eq = t.IndexOf('=');
            // "+lat_0=90" is stored as lat_0 → 90; a bare flag such as "+no_defs" is stored with
            // null.
            parameters[eq < 0 ? t : t[..eq]] = eq < 0 ? null : t[(eq + 1)..];
        }
        double Number(string key, double fallback)
        {
            // The fallback covers only an absent key. One that is present without a value, or with
            // a non-finite one, throws.
            if (!parameters.TryGetValue(key, out var text))
                return fallback;
            return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v)
                ? v
                : throw new RadarFileException($"projection parameter +{key}={text} is not a number.");
        }
        string proj = parameters.TryGetValue("proj", out var p) && p is not null ? p : throw new RadarFileException($"\"{definition}\" names no +proj.");

        Ellipsoid ellipsoid = EllipsoidOf(parameters, Number);
        double units = 1;
        if (parameters.TryGetValue("units", out var unitName))
            units = unitName switch
            {
                "m" => 1,
                "km" => 0.001,
                _ => throw new RadarFileException($"projection unit +units={unitName} is not m or km."),
            };
        // Takes precedence over +units. It gives metres per unit, so the factor is its inverse:
        // 1000 becomes 0.001.
        if (parameters.TryGetValue("to_meter", out _))
            units = 1 / Number("to_meter", 1);
        double x0 = Number("x_0", 0), y0 = Number("y_0", 0);
        double lat0 = Number("lat_0", 0), lon0 = Number("lon_0", 0);
        if (Math.Abs(lat0) > 90 || Math.Abs(lon0) > 360)
            throw new RadarFileException($"\"{definition}\": origin {lat0}, {lon0} is not on the earth.");
        // NaN tells the stereographic constructor that +lat_ts is absent. For the conic, lat_2
        // falls back to lat_1 and that to lat_0, which leaves a single standard parallel.
        return proj switch
        {
            "stere" or "ups" => new PolarStereographic(ellipsoid, lat0, lon0, Number("lat_ts", double.NaN), Number("k_0", Number("k", 1)), x0, y0, units, definition),
            "laea" => new LambertAzimuthalEqualArea(ellipsoid, lat0, lon0, x0, y0, units, definition),
            "lcc" => new LambertConformalConic(ellipsoid, lat0, lon0, Number("lat_1", lat0), Number("lat_2", Number("lat_1", lat0)), Number("k_0", 1), x0, y0, units, definition),
            _ => throw new RadarFileException($"projection +proj={proj} is not supported (stere, laea or lcc)."),
        };
    }

    private static Ellipsoid EllipsoidOf(Dictionary<string, string?> parameters, Func<string, double, double> number)
    {
        // Order of precedence: +R, then a named ellipsoid, then explicit axes. A match on one
        // means the later ones are not read.
        if (parameters.ContainsKey("R"))
        {
            double r = number("R", 0);
            return r > 0 ? new Ellipsoid(r, r) : throw new RadarFileException("+R must be positive.");
        }
        double a, b;
        if (parameters.TryGetValue("ellps", out var name) || parameters.TryGetValue("datum", out name))
        {
            (a, double rf) = name?.ToUpperInvariant() switch
            {
                "WGS84" => (6378137.0, 298.257223563),
                "GRS80" or "ETRS89" => (6378137.0, 298.257222101),
                "INTL" => (6378388.0, 297.0),
                "BESSEL" => (6377397.155, 299.1528128),
                "SPHERE" => (6370997.0, 0.0),
                _ => throw new RadarFileException($"ellipsoid +ellps={name} is not known."),
            };
            // An inverse flattening of 0 marks a sphere in the table above and must not be divided
            // by.
            b = rf == 0 ? a : a * (1 - 1 / rf);
        }
        else
        {
            a = number("a", 6378137.0);
            // +a alone means a sphere; with neither +a, +b nor +rf the axes are those of WGS84.
            b = parameters.ContainsKey("b") ? number("b", a)
                : parameters.ContainsKey("rf") ? a * (1 - 1 / number("rf", 0))
                : parameters.ContainsKey("a") ? a : Ellipsoid.Wgs84.B;
        }
        // The negated comparisons also catch NaN. A +rf of 0 ends here as well, since it makes b
        // negative infinity.
        if (!(a > 0) || !(b > 0) || b > a || b < a * 0.9)
            throw new RadarFileException($"axes a = {a}, b = {b} are not an earth ellipsoid.");
        return new Ellipsoid(a, b);
    }

    // Snyder's isometric-latitude function t(φ) and the parallel radius factor m(φ).
    protected double T(double phi)
    {
        // Falls from very large at the south pole through 1 at the equator to 0 at the north pole,
        // so southern aspects flip the sign of φ before calling it.
        double e = Ellipsoid.E, s = e * Math.Sin(phi);
        return Math.Tan(Math.PI / 4 - phi / 2) / Math.Pow((1 - s) / (1 + s), e / 2);
    }

    /// <summary>
    /// Times the semi-major axis this is the radius of the parallel at φ: 1 at the equator, 0 at
    /// the poles.
    /// </summary>
    protected double M(double phi) => Math.Cos(phi) / Math.Sqrt(1 - Ellipsoid.E2 * Math.Sin(phi) * Math.Sin(phi));

    /// <summary>φ from t by the fixed-point iteration of Snyder (7-9).</summary>
    protected double PhiFromT(double t)
    {
        // Starts from the spherical answer, which is already exact when e is 0, so a sphere
        // returns on the first pass.
        double e = Ellipsoid.E, phi = Math.PI / 2 - 2 * Math.Atan(t);
        for (int i = 0; i < 30; i++)
        {
            double s = e * Math.Sin(phi);
            double next = Math.PI / 2 - 2 * Math.Atan(t * Math.Pow((1 - s) / (1 + s), e / 2));
            if (Math.Abs(next - phi) < 1e-14)
                return next;
            phi = next;
        }
        return phi;
    }
}

/// <summary>Polar stereographic on the ellipsoid (Snyder §21), north or south polar aspect, scale true at +lat_ts or set by +k_0.</summary>
public sealed class PolarStereographic : MapProjection
{
    private readonly double _lon0, _sign, _scale;

    public PolarStereographic(Ellipsoid ellipsoid, double lat0, double lon0, double latTs, double k0, double x0, double y0, double units, string definition)
        : base(ellipsoid, x0, y0, units, definition)
    {
        if (Math.Abs(Math.Abs(lat0) - 90) > 1e-9)
            throw new RadarFileException($"stereographic with +lat_0={lat0} is not polar; only the polar aspect is supported.");
        _lon0 = lon0;
        // −1 mirrors the southern aspect onto the northern formulas; angles and coordinates are
        // multiplied by it on the way in and again on the way out.
        _sign = lat0 > 0 ? 1 : -1;
        // Without +lat_ts, or with it at a pole, k0 sets the scale at the pole. The other branch
        // would come to 0/0 there, and it ignores k0.
        if (double.IsNaN(latTs) || Math.Abs(Math.Abs(latTs) - 90) < 1e-9)
        {
            double e = ellipsoid.E;
            _scale = 2 * ellipsoid.A * k0 / Math.Sqrt(Math.Pow(1 + e, 1 + e) * Math.Pow(1 - e, 1 - e));
        }
        else
        {
            // A southern +lat_ts of −70 becomes +70 here, matching the mirrored latitudes given to
            // T.
            double phiC = _sign * latTs * Math.PI / 180;
            // Makes rho in ForwardCore equal A · M(phiC) at the standard parallel, which is that
            // parallel's true radius.
            _scale = ellipsoid.A * M(phiC) / T(phiC);
        }
    }

    protected override double CentralLongitude => _lon0;

    protected override (double X, double Y) ForwardCore(double phi, double dLambda)
    {
        double rho = _scale * T(_sign * phi);
        double l = _sign * dLambda;
        // The central meridian runs down from the pole (negative y) in the north and up in the
        // south.
        return (_sign * rho * Math.Sin(l), -_sign * rho * Math.Cos(l));
    }

    protected override (double Phi, double DLambda) InverseCore(double x, double y)
    {
        double xs = _sign * x, ys = _sign * y;
        double rho = Math.Sqrt(xs * xs + ys * ys);
        // rho is 0 only at the pole, where longitude is undefined; an offset of 0 reports the
        // central meridian.
        double phi = rho == 0 ? Math.PI / 2 : PhiFromT(rho / _scale);
        double l = rho == 0 ? 0 : Math.Atan2(xs, -ys);
        return (_sign * phi, _sign * l);
    }
}

/// <summary>Lambert azimuthal equal-area on the ellipsoid (Snyder §24), oblique or polar aspect.</summary>
public sealed class LambertAzimuthalEqualArea : MapProjection
{
    /// <summary>
    /// _qp is Q at the pole, _beta1 the authalic latitude of the origin and _rq the radius of the
    /// sphere of equal area. _d stretches x and shrinks y so that scale at the origin is true in
    /// both directions.
    /// </summary>
    private readonly double _lon0, _phi1, _qp, _beta1, _rq, _d;
    private readonly int _polar;

    public LambertAzimuthalEqualArea(Ellipsoid ellipsoid, double lat0, double lon0, double x0, double y0, double units, string definition)
        : base(ellipsoid, x0, y0, units, definition)
    {
        _lon0 = lon0;
        double phi1 = _phi1 = lat0 * Math.PI / 180;
        // Must come before _beta1 and _rq, which are computed from it.
        _qp = Q(Math.PI / 2);
        // 1 for the north pole, −1 for the south, 0 for oblique. The general formula for _d has a
        // cosine near 0 above and below at a pole, so polar aspects use 1.
        _polar = Math.Abs(Math.Abs(lat0) - 90) < 1e-9 ? Math.Sign(lat0) : 0;
        _beta1 = Math.Asin(Math.Clamp(Q(phi1) / _qp, -1, 1));
        _rq = ellipsoid.A * Math.Sqrt(_qp / 2);
        _d = _polar != 0 ? 1 : ellipsoid.A * M(phi1) / (_rq * Math.Cos(_beta1));
    }

    protected override double CentralLongitude => _lon0;

    private double Q(double phi)
    {
        double e2 = Ellipsoid.E2, s = Math.Sin(phi);
        // The logarithm term divides by e, so a sphere takes the limit 2 sin φ. _qp is then 2 and
        // _rq equals the semi-major axis.
        if (e2 < 1e-15)
            return 2 * s;
        double e = Math.Sqrt(e2);
        return (1 - e2) * (s / (1 - e2 * s * s) - 1 / (2 * e) * Math.Log((1 - e * s) / (1 + e * s)));
    }

    protected override (double X, double Y) ForwardCore(double phi, double dLambda)
    {
        double q = Q(phi);
        if (_polar != 0)
        {
            // Rounding can push q just past _qp at the pole; Max keeps the root from becoming NaN.
            double rho = Ellipsoid.A * Math.Sqrt(Math.Max(0, _qp - _polar * q));
            return (rho * Math.Sin(dLambda), -_polar * rho * Math.Cos(dLambda));
        }
        double beta = Math.Asin(Math.Clamp(q / _qp, -1, 1));
        double denominator = 1 + Math.Sin(_beta1) * Math.Sin(beta) + Math.Cos(_beta1) * Math.Cos(beta) * Math.Cos(dLambda);
        // The denominator falls to 0 at the point opposite the origin; the floor keeps b finite.
        double b = _rq * Math.Sqrt(2 / Math.Max(denominator, 1e-300));
        return (b * _d * Math.Cos(beta) * Math.Sin(dLambda),
                b / _d * (Math.Cos(_beta1) * Math.Sin(beta) - Math.Sin(_beta1) * Math.Cos(beta) * Math.Cos(dLambda)));
    }

    protected override (double Phi, double DLambda) InverseCore(double x, double y)
    {
        double q, lambda;
        if (_polar != 0)
        {
            double rho = Math.Sqrt(x * x + y * y);
            q = _polar * (_qp - rho * rho / (Ellipsoid.A * Ellipsoid.A));
            lambda = Math.Atan2(x, -_polar * y);
        }
        else
        {
            double rho = Math.Sqrt(x / _d * (x / _d) + _d * y * (_d * y));
            // At the origin the direction is undefined and betaPrime would divide by rho.
            if (rho < 1e-12)
                return (_phi1, 0);
            // Angular distance from the origin. A point beyond the map's disc of radius 2 · _rq is
            // clamped to 180° and so still yields a position, not NaN.
            double ce = 2 * Math.Asin(Math.Clamp(rho / (2 * _rq), -1, 1));
            double betaPrime = Math.Asin(Math.Clamp(Math.Cos(ce) * Math.Sin(_beta1) + _d * y * Math.Sin(ce) * Math.Cos(_beta1) / rho, -1, 1));
            lambda = Math.Atan2(x * Math.Sin(ce), _d * rho * Math.Cos(_beta1) * Math.Cos(ce) - _d * _d * y * Math.Sin(_beta1) * Math.Sin(ce));
            q = _qp * Math.Sin(betaPrime);
        }
        return (PhiFromQ(q), lambda);
    }

    /// <summary>φ from q by Snyder (3-16).</summary>
    private double PhiFromQ(double q)
    {
        double e2 = Ellipsoid.E2;
        double phi = Math.Asin(Math.Clamp(q / 2, -1, 1));
        if (e2 < 1e-15)
            return phi;
        // The step below divides by cos φ, which vanishes at the poles, so they are answered
        // directly.
        if (Math.Abs(Math.Abs(q) - _qp) < 1e-12)
            return Math.Sign(q) * Math.PI / 2;
        double e = Math.Sqrt(e2);
        for (int i = 0; i < 30; i++)
        {
            double s = Math.Sin(phi), c = Math.Cos(phi), w = 1 - e2 * s * s;
            // A Newton step on Q(φ) = q: the bracket is the remaining difference over 1 − e², and
            // the factor before it comes from the slope of Q.
            double next = phi + w * w / (2 * c) * (q / (1 - e2) - s / w + 1 / (2 * e) * Math.Log((1 - e * s) / (1 + e * s)));
            if (Math.Abs(next - phi) < 1e-14)
                return next;
            phi = next;
        }
        return phi;
    }
}

/// <summary>Lambert conformal conic on the ellipsoid (Snyder §15), one or two standard parallels.</summary>
public sealed class LambertConformalConic : MapProjection
{
    /// <summary>
    /// _n is the cone constant, the fraction of a full turn the flattened cone fills. _f scales the
    /// radii, and _rho0 is the radius at lat_0, which puts y = 0 there on the central meridian.
    /// </summary>
    private readonly double _lon0, _n, _f, _rho0;

    public LambertConformalConic(Ellipsoid ellipsoid, double lat0, double lon0, double lat1, double lat2, double k0, double x0, double y0, double units, string definition)
        : base(ellipsoid, x0, y0, units, definition)
    {
        _lon0 = lon0;
        double phi0 = lat0 * Math.PI / 180, phi1 = lat1 * Math.PI / 180, phi2 = lat2 * Math.PI / 180;
        // Opposite parallels, or both on the equator, give _n = 0, by which _f is divided; at a
        // pole M is 0.
        if (Math.Abs(lat1 + lat2) < 1e-9 || Math.Abs(Math.Abs(lat1) - 90) < 1e-9)
            throw new RadarFileException($"conic with standard parallels {lat1}° and {lat2}° has no cone.");
        // Equal parallels would make the quotient 0/0; its limit is sin φ1, about 0.7071 at 45°.
        _n = Math.Abs(phi1 - phi2) < 1e-12
            ? Math.Sin(phi1)
            : (Math.Log(M(phi1)) - Math.Log(M(phi2))) / (Math.Log(T(phi1)) - Math.Log(T(phi2)));
        _f = M(phi1) / (_n * Math.Pow(T(phi1), _n)) * k0;
        _rho0 = ellipsoid.A * _f * Math.Pow(T(phi0), _n);
    }

    protected override double CentralLongitude => _lon0;

    protected override (double X, double Y) ForwardCore(double phi, double dLambda)
    {
        double rho = Ellipsoid.A * _f * Math.Pow(T(phi), _n);
        double theta = _n * dLambda;
        return (rho * Math.Sin(theta), _rho0 - rho * Math.Cos(theta));
    }

    protected override (double Phi, double DLambda) InverseCore(double x, double y)
    {
        // For a southern cone _n, _f and rho are all negative. Carrying the sign keeps rho / (A ·
        // _f) positive, since Pow of a negative base with a fractional exponent is NaN.
        double sign = Math.Sign(_n);
        double rho = sign * Math.Sqrt(x * x + (_rho0 - y) * (_rho0 - y));
        double theta = Math.Atan2(sign * x, sign * (_rho0 - y));
        // Radius 0 is the cone's apex, the pole on the side of the standard parallels.
        double phi = rho == 0 ? sign * Math.PI / 2 : PhiFromT(Math.Pow(rho / (Ellipsoid.A * _f), 1 / _n));
        return (phi, theta / _n);
    }
}
