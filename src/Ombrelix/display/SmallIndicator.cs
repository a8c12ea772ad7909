/*
 * Turns a spinner in fixed steps while its object is active. Show and Hide switch the object and
 * the animating flag together, and Update turns the circle only while that flag is set.
 */
using System.Numerics;
using Ombrelix.Engine;

namespace Display;

/// <summary>The small busy indicator of background updates: a spinner turned 30° clockwise every 0.06 s.</summary>
public sealed class SmallIndicator : Component
{
    public const float StepSeconds = 0.06f;
    public const float StepDegrees = 30f;

    public Transform? LoadingCircle;
    private bool _animating;
    /// <summary>
    /// Time left over from the last step; hiding does not reset it.
    /// </summary>
    private float _sinceStep;

    public static SmallIndicator? Instance { get => global::Core.ClientSession.Current.Instances.Get<SmallIndicator>(); private set => global::Core.ClientSession.Current.Instances.Set(value); }

    public bool IsShown => gameObject.activeSelf && _animating;

    protected override void Awake()
    {
        // An indicator that wakes while a living one is registered leaves that one in place.
        if (Instance is not { IsAlive: true }) Instance = this;
    }

    protected override void OnDestroy()
    {
        // Destroying an unregistered indicator must not clear the registered one.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnEnable() => _animating = true;

    protected override void OnDisable() => _animating = false;

    public void Show()
    {
        gameObject.SetActive(true);
        _animating = true;
    }

    public void Hide()
    {
        _animating = false;
        gameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (!_animating || LoadingCircle is null) return;
        _sinceStep += Time.deltaTime;
        // Catches up after a long frame: from zero, 0.15 s gives two steps (60°) and carries 0.03
        // s over.
        while (_sinceStep >= StepSeconds)
        {
            _sinceStep -= StepSeconds;
            LoadingCircle.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -StepDegrees * MathF.PI / 180f);
        }
    }
}
