namespace Ombrelix.Engine.UI;

/// <summary>Plays named <see cref="AnimationClip"/>s on its object; playing one stops the one before.</summary>
public sealed class Animation : Component
{
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);
    private AnimationClip? _playing;
    private float _time;

    public IReadOnlyCollection<AnimationClip> clips => _clips.Values;

    /// <summary>Raised with the clip's name when a clip reaches its end.</summary>
    public UiEvent<string> onFinished { get; } = new();

    public bool isPlaying => _playing is not null;

    public void AddClip(AnimationClip clip) => _clips[clip.name] = clip;

    public AnimationClip? GetClip(string name) => _clips.GetValueOrDefault(name);

    /// <summary>Starts the clip from its beginning; false when there is no clip of that name.</summary>
    public bool Play(string name)
    {
        if (!_clips.TryGetValue(name, out var clip))
        {
            Log.Warning($"Animation '{name}' not found on {gameObject.name}.");
            return false;
        }
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        _playing = clip;
        _time = 0;
        clip.Sample(gameObject, 0);
        if (clip.length <= 0) Finish();
        return true;
    }

    public bool IsPlaying(string name) => _playing is not null && _playing.name == name;

    /// <summary>Stops where it is.</summary>
    public void Stop() => _playing = null;

    protected internal override void Update()
    {
        if (_playing is null) return;
        _time += Time.deltaTime;
        _playing.Sample(gameObject, MathF.Min(_time, _playing.length));
        if (_time >= _playing.length) Finish();
    }

    private void Finish()
    {
        var clip = _playing!;
        clip.Sample(gameObject, clip.length);
        _playing = null;
        if (clip.deactivateAtEnd) gameObject.SetActive(false);
        onFinished.Invoke(clip.name);
    }
}
