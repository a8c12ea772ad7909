namespace Ombrelix.Server.Rain;

/// <summary>The rain API's magnification word. TWICE halves the cell size, so a grid has twice the rows and columns.</summary>
public enum Magnification { Same, Twice }

public static class MagnificationWords
{
    public static bool TryParse(string? word, out Magnification magnification)
    {
        switch (word)
        {
            case "SAME": magnification = Magnification.Same; return true;
            case "TWICE": magnification = Magnification.Twice; return true;
            default: magnification = default; return false;
        }
    }

    public static int CellsPerSameCell(this Magnification magnification) => magnification == Magnification.Twice ? 2 : 1;
}
