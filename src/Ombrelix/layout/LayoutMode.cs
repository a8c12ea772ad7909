/// <summary>
/// The layout of this run (kept in the session), chosen by the host before the first scene is built (desktop unless told
/// otherwise). The screen-layout controller reads it once, when it is created.
/// </summary>
public static class LayoutMode
{
    public static bool IsDesktop { get => Core.ClientSession.Current.Run.IsDesktop; set => Core.ClientSession.Current.Run.IsDesktop = value; }

    /// <summary>Reads "--layout desktop" or "--layout phone" (or "--layout=phone"); other arguments are ignored.</summary>
    public static void Apply(IReadOnlyList<string> args)
    {
        for (var i = 0; i < args.Count; i++)
        {
            string? value = null;
            if (args[i] == "--layout" && i + 1 < args.Count) value = args[i + 1];
            else if (args[i].StartsWith("--layout=", StringComparison.Ordinal)) value = args[i]["--layout=".Length..];
            if (value is null) continue;
            if (value.Equals("phone", StringComparison.OrdinalIgnoreCase)) IsDesktop = false;
            else if (value.Equals("desktop", StringComparison.OrdinalIgnoreCase)) IsDesktop = true;
        }
    }
}
