namespace Core.Startup;

/// <summary>The reply of the version check: the allowed versions per platform.</summary>
public sealed class VersionResponse
{
    public int statusCode { get; set; }
    public string? message { get; set; }
    public OSVersions? result { get; set; }
}

public sealed class OSVersions
{
    public AllowedVersion? Windows { get; set; }
    public AllowedVersion? Mac { get; set; }
    public AllowedVersion? Linux { get; set; }
    public AllowedVersion? Android { get; set; }
    public AllowedVersion? IOS { get; set; }
}

public sealed class AllowedVersion
{
    /// <summary>The lowest version number that may still run; a lower local version must update.</summary>
    public float AllowLastestVersion { get; set; }

    public List<UpdateLanguage>? Language { get; set; }
}

public sealed class UpdateLanguage
{
    /// <summary>"JP" or "EN".</summary>
    public string? Lang { get; set; }

    public string? UpdateUrl { get; set; }

    public string? Text { get; set; }
}
