using System.Buffers;

namespace Ombrelix.Server.Rain;

/// <summary>
/// Simulated rain: convective cells and stratiform bands seeded in a frame that drifts with <see cref="Wind"/>,
/// each growing and decaying over its life, roughened by a noise texture that moves with them.
/// </summary>
public sealed class SyntheticRainField : IRainField
{
    private const double TextureScaleKm = 9, TextureScaleMinutes = 35, TextureNodeKm = 0.6;
    private const long TextureSalt = 11;
    private const float Negligible = 0.05f;

    public double IntensityMmPerHour(double latitude, double longitude, DateTime utc)
    {
        var value = new float[1];
        Render(PlaneRaster.Point(latitude, longitude), RainPlane.Minutes(utc), 0, 0, value);
        return value[0];
    }

    /// <summary>The observed field at an instant, in mm/h per cell (row-major, row 0 southernmost).</summary>
    public void RenderObservation(PlaneRaster raster, DateTime utc, float[] into) =>
        Render(raster, RainPlane.Minutes(utc), 0, 0, into);

    /// <summary>A forecast: the field observed at <paramref name="observedUtc"/>, carried by the wind to <paramref name="validUtc"/>, without growth or decay.</summary>
    public void RenderForecast(PlaneRaster raster, DateTime observedUtc, DateTime validUtc, float[] into)
    {
        double observed = RainPlane.Minutes(observedUtc);
        var (shiftX, shiftY) = Wind.Displacement(observed, RainPlane.Minutes(validUtc));
        Render(raster, observed, shiftX, shiftY, into);
    }

    private static void Render(PlaneRaster raster, double minutes, double shiftX, double shiftY, float[] into)
    {
        if (into.Length < raster.Columns * raster.Rows)
            throw new ArgumentException("The buffer is smaller than the grid.", nameof(into));
        Array.Clear(into, 0, raster.Columns * raster.Rows);

        var (frameX, frameY) = Wind.Displacement(0, minutes);
        double offsetX = frameX + shiftX, offsetY = frameY + shiftY;

        var features = new List<RainFeature>();
        double minX = raster.X0 - offsetX, maxX = raster.MaxX - offsetX, minY = raster.Y0 - offsetY, maxY = raster.MaxY - offsetY;
        RainFeatureSource.Collect(FeatureFamily.Convective, minutes, minX, minY, maxX, maxY, features);
        RainFeatureSource.Collect(FeatureFamily.Band, minutes, minX, minY, maxX, maxY, features);

        foreach (var frameFeature in features)
            Splat(raster, frameFeature with { X = frameFeature.X + offsetX, Y = frameFeature.Y + offsetY }, into);

        Roughen(raster, minutes, offsetX, offsetY, into);
    }

    private static void Splat(PlaneRaster raster, RainFeature feature, float[] into)
    {
        double reach = feature.Reach;
        int firstColumn = Math.Max(0, (int)Math.Floor((feature.X - reach - raster.X0) / raster.Dx));
        int lastColumn = Math.Min(raster.Columns - 1, (int)Math.Ceiling((feature.X + reach - raster.X0) / raster.Dx));
        int firstRow = Math.Max(0, (int)Math.Floor((feature.Y - reach - raster.Y0) / raster.Dy));
        int lastRow = Math.Min(raster.Rows - 1, (int)Math.Ceiling((feature.Y + reach - raster.Y0) / raster.Dy));
        for (int row = firstRow; row <= lastRow; row++)
        {
            double y = raster.Y0 + row * raster.Dy;
            int rowStart = row * raster.Columns;
            for (int column = firstColumn; column <= lastColumn; column++)
                into[rowStart + column] += (float)feature.IntensityAt(raster.X0 + column * raster.Dx, y);
        }
    }

    /// <summary>
    /// Breaks smooth blobs into ragged echoes; the texture rides with the rain, so it stays coherent between frames.
    /// It is sampled on a fixed lattice of the moving frame and interpolated between, so a point and a grid cell at
    /// the same place read exactly the same value, for a fraction of the cost of sampling every cell.
    /// </summary>
    private static void Roughen(PlaneRaster raster, double minutes, double offsetX, double offsetY, float[] into)
    {
        double t = minutes / TextureScaleMinutes;
        double firstX = raster.X0 - offsetX, firstY = raster.Y0 - offsetY;
        long nodeX0 = (long)Math.Floor(firstX / TextureNodeKm), nodeY0 = (long)Math.Floor(firstY / TextureNodeKm);
        int nodesX = (int)Math.Floor((firstX + (raster.Columns - 1) * raster.Dx) / TextureNodeKm) - (int)nodeX0 + 2;
        int nodesY = (int)Math.Floor((firstY + (raster.Rows - 1) * raster.Dy) / TextureNodeKm) - (int)nodeY0 + 2;
        int nodeCount = nodesX * nodesY;
        // Pooled: the lattice of a TWICE grid is large enough for the large-object heap.
        var nodes = ArrayPool<float>.Shared.Rent(nodeCount);
        var known = ArrayPool<bool>.Shared.Rent(nodeCount);
        Array.Clear(known, 0, nodeCount);
        try
        {
            Apply(nodes, known);
        }
        finally
        {
            ArrayPool<bool>.Shared.Return(known);
            ArrayPool<float>.Shared.Return(nodes);
        }

        void Apply(float[] nodes, bool[] known)
        {
            for (int row = 0; row < raster.Rows; row++)
            {
                double fy = (firstY + row * raster.Dy) / TextureNodeKm;
                long ny = (long)Math.Floor(fy);
                double wy = fy - ny;
                int rowStart = row * raster.Columns;
                for (int column = 0; column < raster.Columns; column++)
                {
                    float value = into[rowStart + column];
                    if (value < Negligible)
                    {
                        into[rowStart + column] = 0;
                        continue;
                    }
                    double fx = (firstX + column * raster.Dx) / TextureNodeKm;
                    long nx = (long)Math.Floor(fx);
                    double wx = fx - nx;
                    int ix = (int)(nx - nodeX0), iy = (int)(ny - nodeY0);
                    double south = Lerp(Node(ix, iy), Node(ix + 1, iy), wx);
                    double north = Lerp(Node(ix, iy + 1), Node(ix + 1, iy + 1), wx);
                    into[rowStart + column] = value * (float)Math.Clamp(2.2 * Lerp(south, north, wy) - 0.45, 0, 1.5);
                }
            }

            float Node(int ix, int iy)
            {
                int index = iy * nodesX + ix;
                if (!known[index])
                {
                    nodes[index] = (float)Texture((nodeX0 + ix) * TextureNodeKm, (nodeY0 + iy) * TextureNodeKm, t);
                    known[index] = true;
                }
                return nodes[index];
            }
        }
    }

    private static double Texture(double frameX, double frameY, double t)
    {
        double x = frameX / TextureScaleKm, y = frameY / TextureScaleKm;
        return 0.72 * ValueNoise.Fractal(x, y, t, TextureSalt) + 0.28 * ValueNoise.Sample(3.1 * x, 3.1 * y, 2 * t, TextureSalt + 5);
    }

    private static double Lerp(double a, double b, double f) => a + (b - a) * f;
}
