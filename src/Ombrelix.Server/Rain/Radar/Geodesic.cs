/*
 * Solves the two geodesic problems on an ellipsoid and, separately, the vertical geometry of a
 * radar beam. Inverse and Direct undo each other: both iterate on an auxiliary sphere of reduced
 * latitudes, then correct the result back to the ellipsoid. BeamGeometry shares no code with them
 * and works on triangles between the earth's centre, the antenna and a point on the beam.
 * Everything is a pure static function taking degrees and metres, with radians used only inside.
 */
namespace Ombrelix.Server.Rain.Radar;

/// <summary>Geodesics on the WGS84 ellipsoid by Vincenty's formulae (sub-millimetre at radar ranges).</summary>
public static class Geodesic
{
    private const double A = 6378137.0, F = 1 / 298.257223563, B = A * (1 - F);
    private const double Deg = Math.PI / 180;

    /// <summary>Distance in metres and initial azimuth in degrees [0, 360) from point 1 to point 2.</summary>
    public static (double DistanceMetres, double AzimuthDegrees) Inverse(double lat1, double lon1, double lat2, double lon2)
    {
        // Wraps the longitude difference into [−180, 180) so the short way round is taken: from
        // 179 to −179 gives −358 + 540 = 182, less 180 is 2°. The 540 keeps the left operand of %
        // positive, since C# remainders take its sign.
        double l = ((lon2 - lon1 + 540) % 360 - 180) * Deg;
        double u1 = Math.Atan((1 - F) * Math.Tan(lat1 * Deg)), u2 = Math.Atan((1 - F) * Math.Tan(lat2 * Deg));
        double sinU1 = Math.Sin(u1), cosU1 = Math.Cos(u1), sinU2 = Math.Sin(u2), cosU2 = Math.Cos(u2);
        double lambda = l, sinSigma = 0, cosSigma = 1, sigma = 0, cos2Alpha = 1, cos2SigmaM = 0, sinLambda = 0, cosLambda = 1;
        for (int i = 0; i < 200; i++)
        {
            sinLambda = Math.Sin(lambda);
            cosLambda = Math.Cos(lambda);
            double t1 = cosU2 * sinLambda, t2 = cosU1 * sinU2 - sinU1 * cosU2 * cosLambda;
            sinSigma = Math.Sqrt(t1 * t1 + t2 * t2);
            // Coincident points have no direction, and sinAlpha below would divide by zero, so
            // distance and azimuth are both reported as 0.
            if (sinSigma == 0)
                return (0, 0);
            cosSigma = sinU1 * sinU2 + cosU1 * cosU2 * cosLambda;
            sigma = Math.Atan2(sinSigma, cosSigma);
            double sinAlpha = cosU1 * cosU2 * sinLambda / sinSigma;
            cos2Alpha = 1 - sinAlpha * sinAlpha;
            // On an equatorial line cos2Alpha is 0 and the quotient would be 0/0. Any finite value
            // serves there, because c and bigB, which multiply its terms, are then 0 too.
            cos2SigmaM = cos2Alpha == 0 ? 0 : cosSigma - 2 * sinU1 * sinU2 / cos2Alpha;
            double c = F / 16 * cos2Alpha * (4 + F * (4 - 3 * cos2Alpha));
            double next = l + (1 - c) * F * sinAlpha * (sigma + c * sinSigma * (cos2SigmaM + c * cosSigma * (-1 + 2 * cos2SigmaM * cos2SigmaM)));
            // 1e-13 rad is under a micrometre on the ground. If 200 passes do not get there, the
            // last lambda is used.
            if (Math.Abs(next - lambda) < 1e-13)
            {
                lambda = next;
                break;
            }
            lambda = next;
        }
        // lambda moved after the loop last took its sine and cosine, and the azimuth needs those
        // of the final value.
        sinLambda = Math.Sin(lambda);
        cosLambda = Math.Cos(lambda);
        double uSq = cos2Alpha * (A * A - B * B) / (B * B);
        double bigA = 1 + uSq / 16384 * (4096 + uSq * (-768 + uSq * (320 - 175 * uSq)));
        double bigB = uSq / 1024 * (256 + uSq * (-128 + uSq * (74 - 47 * uSq)));
        double deltaSigma = bigB * sinSigma * (cos2SigmaM + bigB / 4 * (cosSigma * (-1 + 2 * cos2SigmaM * cos2SigmaM)
            - bigB / 6 * cos2SigmaM * (-3 + 4 * sinSigma * sinSigma) * (-3 + 4 * cos2SigmaM * cos2SigmaM)));
        double distance = B * bigA * (sigma - deltaSigma);
        double azimuth = Math.Atan2(cosU2 * sinLambda, cosU1 * sinU2 - sinU1 * cosU2 * cosLambda) / Deg;
        // Atan2 answers in (−180, 180]; the shift turns −90 into 270.
        return (distance, (azimuth + 360) % 360);
    }

    /// <summary>The point reached from (lat, lon) after a distance in metres along an initial azimuth in degrees.</summary>
    public static (double Latitude, double Longitude) Direct(double lat, double lon, double azimuthDegrees, double distanceMetres)
    {
        double alpha1 = azimuthDegrees * Deg, sinAlpha1 = Math.Sin(alpha1), cosAlpha1 = Math.Cos(alpha1);
        double tanU1 = (1 - F) * Math.Tan(lat * Deg), cosU1 = 1 / Math.Sqrt(1 + tanU1 * tanU1), sinU1 = tanU1 * cosU1;
        // Angular distance on the auxiliary sphere from the geodesic's equator crossing to the
        // start point; the series below needs the midpoint measured from that crossing.
        double sigma1 = Math.Atan2(tanU1, cosAlpha1);
        double sinAlpha = cosU1 * sinAlpha1, cos2Alpha = 1 - sinAlpha * sinAlpha;
        double uSq = cos2Alpha * (A * A - B * B) / (B * B);
        double bigA = 1 + uSq / 16384 * (4096 + uSq * (-768 + uSq * (320 - 175 * uSq)));
        double bigB = uSq / 1024 * (256 + uSq * (-128 + uSq * (74 - 47 * uSq)));
        // The first guess leaves out deltaSigma, which itself depends on sigma; hence the loop. A
        // zero distance stays at sigma 0 and gives back the start point.
        double sigma = distanceMetres / (B * bigA), cos2SigmaM = 0, sinSigma = 0, cosSigma = 1;
        for (int i = 0; i < 200; i++)
        {
            cos2SigmaM = Math.Cos(2 * sigma1 + sigma);
            sinSigma = Math.Sin(sigma);
            cosSigma = Math.Cos(sigma);
            double deltaSigma = bigB * sinSigma * (cos2SigmaM + bigB / 4 * (cosSigma * (-1 + 2 * cos2SigmaM * cos2SigmaM)
                - bigB / 6 * cos2SigmaM * (-3 + 4 * sinSigma * sinSigma) * (-3 + 4 * cos2SigmaM * cos2SigmaM)));
            double next = distanceMetres / (B * bigA) + deltaSigma;
            if (Math.Abs(next - sigma) < 1e-13)
            {
                sigma = next;
                break;
            }
            sigma = next;
        }
        // These three must match the final sigma, as the latitude and longitude are both built
        // from them.
        cos2SigmaM = Math.Cos(2 * sigma1 + sigma);
        sinSigma = Math.Sin(sigma);
        cosSigma = Math.Cos(sigma);
        double tmp = sinU1 * sinSigma - cosU1 * cosSigma * cosAlpha1;
        double lat2 = Math.Atan2(sinU1 * cosSigma + cosU1 * sinSigma * cosAlpha1, (1 - F) * Math.Sqrt(sinAlpha * sinAlpha + tmp * tmp));
        double lambda = Math.Atan2(sinSigma * sinAlpha1, cosU1 * cosSigma - sinU1 * sinSigma * cosAlpha1);
        double c = F / 16 * cos2Alpha * (4 + F * (4 - 3 * cos2Alpha));
        // Inverse adds this same correction to get from ellipsoidal to spherical longitude; here
        // it is subtracted to go back.
        double l = lambda - (1 - c) * F * sinAlpha * (sigma + c * sinSigma * (cos2SigmaM + c * cosSigma * (-1 + 2 * cos2SigmaM * cos2SigmaM)));
        // Keeps the result in [−180, 180): 179 plus 3 gives 722 % 360 − 180 = −178.
        double lon2 = (lon + l / Deg + 540) % 360 - 180;
        return (lat2 / Deg, lon2);
    }
}

/// <summary>The beam's path under standard refraction: a straight line over an earth of 4/3 its radius.</summary>
public static class BeamGeometry
{
    public const double EarthRadiusMetres = 6371000, EffectiveRadiusMetres = EarthRadiusMetres * 4 / 3;

    /// <summary>Ground distance along the surface and height above the antenna of a point at a slant range.</summary>
    public static (double GroundMetres, double HeightMetres) AtSlantRange(double slantMetres, double elevationDegrees)
    {
        double theta = elevationDegrees * Math.PI / 180, ae = EffectiveRadiusMetres;
        // Law of cosines, with an angle of 90° + θ at the antenna. At elevation 0 a slant range of
        // 100 km gives a height of about 589 m.
        double height = Math.Sqrt(slantMetres * slantMetres + ae * ae + 2 * slantMetres * ae * Math.Sin(theta)) - ae;
        // Law of sines for the angle at the earth's centre, times the effective radius to make it
        // an arc length; it needs the height found just before.
        double ground = ae * Math.Asin(slantMetres * Math.Cos(theta) / (ae + height));
        return (ground, height);
    }

    /// <summary>Slant range at which the beam is over a ground distance; NaN past where the beam leaves (γ + θ ≥ 90°).</summary>
    public static double SlantRangeAt(double groundMetres, double elevationDegrees)
    {
        double theta = elevationDegrees * Math.PI / 180, gamma = groundMetres / EffectiveRadiusMetres;
        // The triangle's angle at the beam point is 90° − γ − θ, so its sine is this cosine, which
        // falls to 0 as the beam becomes parallel to the local vertical.
        double c = Math.Cos(gamma + theta);
        return c <= 1e-9 ? double.NaN : EffectiveRadiusMetres * Math.Sin(gamma) / c;
    }

    /// <summary>Height above the antenna over a ground distance.</summary>
    public static double HeightAt(double groundMetres, double elevationDegrees)
    {
        double theta = elevationDegrees * Math.PI / 180, gamma = groundMetres / EffectiveRadiusMetres;
        double c = Math.Cos(gamma + theta);
        // Infinity, unlike the NaN of SlantRangeAt, still compares as higher than any finite
        // height.
        return c <= 1e-9 ? double.PositiveInfinity : EffectiveRadiusMetres * (Math.Cos(theta) / c - 1);
    }
}
