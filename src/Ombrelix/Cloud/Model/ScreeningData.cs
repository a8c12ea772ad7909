namespace Cloud.Model;

/// <summary>The screening mask of every cluster: the 5-byte records as the rain API sent them (null while none is held).</summary>
public sealed class ScreeningData
{
    private readonly Dictionary<string, byte[]?> _screeningDatas = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, byte[]?> Screenings => _screeningDatas;

    public void AddScreening(string clusterID, byte[]? screeningData) => _screeningDatas[clusterID] = screeningData;

    public byte[]? GetScreening(string? clusterID)
        => clusterID is not null && _screeningDatas.TryGetValue(clusterID, out var data) ? data : null;

    public void Clear() => _screeningDatas.Clear();
}
