namespace Map.Overlays;

/// <summary>
/// The names of the overlay shaders and of their parameters: the client fills materials with them and the host's
/// drawing routines read them, so both sides spell each name once.
/// </summary>
public static class ShaderParameters
{
    /// <summary>
    /// Radar coverage: per radar a centre (world x, y, z in a vector), an inner and an outer radius in world units;
    /// the disc is filled inside the inner radius and bordered between the two.
    /// </summary>
    public static class Coverage
    {
        public const string Shader = "Ombrelix/RadarCoverage";
        public const string Centers = "_RadarCenter";
        public const string Radii = "_RadarRadius";
        public const string OuterRadii = "_RadarOuterRadius";
        public const string Count = "_RadarCount";
        public const string FillColor = "_FillColor";
        public const string BorderColor = "_BorderColor";
    }

    /// <summary>
    /// One range ring: its centre (world x, y, z in the first vector), the line between the radius and the outer
    /// radius in world units, and its colour.
    /// </summary>
    public static class Ring
    {
        public const string Shader = "Ombrelix/Ring";
        public const string Centers = "_Circle_Centers";
        public const string Count = "_Circle_Count";
        public const string Radius = "_Circle_Radius";
        public const string OuterRadius = "_Outer_Circle_Radius";
        public const string Color = "_Color";
    }
}
