using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui;

namespace Web.Overlay;

/// <summary>
/// The web-view overlay: a card drawn over every screen that shows the loaded page natively, in the screen
/// rectangle it follows. It loads addresses with its own cookies, fades in and out, and tells its owner when a
/// page starts, finishes or fails and when the user wants to close it (Escape or the close button).
/// </summary>
public sealed class WebViewOverlay : Component
{
    public const int SortingOrder = 900;

    private readonly PageView _view = new();
    private WebViewSession? _session;
    private GameObject? _root;
    private CanvasGroup? _group;
    private Canvas? _canvas;
    private RectTransform? _card;
    private RectTransform? _follow;
    private Rect? _screenRect;
    private float _targetAlpha;
    private float _fadeSpeed;

    public event Action<Uri>? PageStarted;

    /// <summary>HTTP status and final address of a loaded page.</summary>
    public event Action<int, Uri>? PageFinished;

    /// <summary>Asked when the user wants to close the overlay; it hides only when the answer is yes.</summary>
    public Func<bool>? ShouldClose;

    /// <summary>Error code (<see cref="WebViewErrorCode"/> or an HTTP status from 500) and message.</summary>
    public event Action<int, string>? PageError;

    /// <summary>Links open in the system's browser instead of in the overlay.</summary>
    public bool OpenLinksExternally { get; set; }

    public bool IsVisible => _targetAlpha > 0;

    public float Alpha => _group?.alpha ?? 0;

    public WebPage? Page => _session?.Page;

    /// <summary>The session that loads the pages; the overlay's own one unless replaced before the first load.</summary>
    public WebViewSession Session => _session ??= NewSession();

    /// <summary>The native elements of the page shown: fields by name, buttons, links.</summary>
    public PageView View => _view;

    public RectTransform? Card => _card;

    protected override void Awake()
    {
        _root = new GameObject("WebViewOverlay", null, ui: true);
        var canvas = _canvas = _root.AddComponent<Canvas>();
        canvas.sortingOrder = SortingOrder;
        _group = _root.AddComponent<CanvasGroup>();
        _group.alpha = 0;
        _group.blocksRaycasts = false;
        _group.interactable = false;
        // On the panel stack while it shows or fades out; Escape asks the owner, as the close button does.
        StackedPanel.On(_root, RequestClose);

        var scrim = new GameObject("Scrim", _root.transform, ui: true);
        scrim.rectTransform!.Stretch();
        scrim.AddComponent<Image>().color = Theme.Scrim;

        var card = new GameObject("Card", _root.transform, ui: true);
        _card = card.rectTransform!;
        _card.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560, 680));
        var panel = card.AddComponent<Image>();
        panel.color = Theme.Surface;
        panel.cornerRadius = Theme.CornerRadius;
        panel.shadowSize = Theme.ShadowSize;
        _view.Build(_card, OnLink, OnSubmit, RequestClose);
        _root.SetActive(false);
    }

    private WebViewSession NewSession()
    {
        var session = new WebViewSession();
        session.PageStarted += a => PageStarted?.Invoke(a);
        session.PageFinished += (status, address) =>
        {
            if (session.Page is { } page) _view.Show(page);
            PageFinished?.Invoke(status, address);
        };
        session.PageError += (code, message) => PageError?.Invoke(code, message);
        return session;
    }

    public void LoadURL(string url) => Session.Load(url);

    /// <summary>Shows or hides the overlay, fading over <paramref name="duration"/> seconds.</summary>
    public void SetVisibility(bool visible, float duration = 0.4f)
    {
        if (_root is null || _group is null) return;
        _targetAlpha = visible ? 1 : 0;
        _fadeSpeed = duration > 0 ? 1f / duration : float.PositiveInfinity;
        _group.blocksRaycasts = visible;
        _group.interactable = visible;
        if (visible) _root.SetActive(true);
        if (float.IsPositiveInfinity(_fadeSpeed)) Fade(0);
        if (!visible && EventSystem.current.currentSelectedGameObject is { } selected && IsUnder(selected.transform, _root.transform))
            EventSystem.current.SetSelectedGameObject(null);
    }

    /// <summary>Keeps the card on the rectangle of <paramref name="target"/> (screen pixels), whatever moves it.</summary>
    public void Follow(RectTransform? target)
    {
        _follow = target;
        _screenRect = null;
        PlaceCard();
    }

    /// <summary>Places the card on a fixed screen rectangle (pixels, origin bottom left).</summary>
    public void SetScreenRect(Rect rect)
    {
        _follow = null;
        _screenRect = rect;
        PlaceCard();
    }

    public string? GetCookies(string address, string name)
        => Uri.TryCreate(address, UriKind.Absolute, out var uri) ? GetCookies(uri, name) : null;

    public string? GetCookies(Uri address, string name) => _session?.GetCookie(address, name);

    /// <summary>What Escape and the close button do: ask the owner, and hide when it agrees.</summary>
    public void RequestClose()
    {
        if (!IsVisible) return;
        var allow = ShouldClose?.Invoke() ?? true;
        if (allow && IsAlive) SetVisibility(false);
    }

    protected override void LateUpdate()
    {
        PlaceCard();
        Fade(Time.deltaTime);
    }

    private void Fade(float dt)
    {
        if (_group is null || _root is null) return;
        var step = float.IsPositiveInfinity(_fadeSpeed) ? 1f : _fadeSpeed * dt;
        _group.alpha = _group.alpha < _targetAlpha ? MathF.Min(_targetAlpha, _group.alpha + step) : MathF.Max(_targetAlpha, _group.alpha - step);
        if (_targetAlpha == 0 && _group.alpha == 0) _root.SetActive(false);
    }

    private void PlaceCard()
    {
        if (_card is null) return;
        Rect? area = _follow is { } f && f.gameObject.IsAlive ? f.GetScreenRect() : _screenRect;
        if (area is not { } r || r.width <= 0 || r.height <= 0) return;
        // The page is drawn at the scale of the screen it lies on (the followed rectangle's canvas), so that its text
        // is as large as the rest of the app's; the rectangle is given in screen pixels.
        var scale = _follow is { } followed && followed.gameObject.IsAlive && followed.GetComponentInParent<Canvas>() is { scaleFactor: > 0 } c ? c.scaleFactor : 1f;
        if (_canvas is not null) _canvas.scaleFactor = scale;
        _card.anchorMin = Vector2.Zero;
        _card.anchorMax = Vector2.Zero;
        _card.pivot = Vector2.Zero;
        _card.sizeDelta = new Vector2(r.width, r.height) / scale;
        _card.anchoredPosition = new Vector2(r.x, r.y) / scale;
    }

    private void OnLink(Uri address)
    {
        if (OpenLinksExternally) Application.OpenURL(address.ToString());
        else Session.Load(address);
    }

    private void OnSubmit(PageForm form, ButtonBlock? button) => Session.Submit(form, button);

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var x = t; x is not null; x = x.parent)
            if (ReferenceEquals(x, root)) return true;
        return false;
    }

    protected override void OnDestroy()
    {
        _session?.Dispose();
        _session = null;
        if (_root is { IsAlive: true }) Destroy(_root);
    }
}
