namespace Ombrelix.Server.Geocoding;

/// <summary>A municipality of the gazetteer with its representative point.</summary>
public sealed record Municipality(string PrefectureJa, string PrefectureEn, string NameJa, string NameEn, double Latitude, double Longitude);
