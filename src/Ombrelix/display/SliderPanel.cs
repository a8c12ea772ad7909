using System.Numerics;
using Net;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;
using Ui;
using Ui.Views;

namespace Display;

/// <summary>
/// Builds the slider panel at the foot of the map screen. Desktop: one row — previous, play, next; the selected
/// time with its past / now / forecast mark; the track, tinted as forecast after the reference, with the times an
/// hour before, at and half an hour after the reference below it; the busy indicator, and the clock over the age of
/// the data, at the right. Phone: a bottom sheet whose first row holds the time and mark, the clock and age and the
/// three buttons at touch size, and whose second row is the track.
/// </summary>
public static class SliderPanel
{
    public const float DesktopHeight = 80f;
    public const float PhoneHeight = 150f;
    public static readonly Color NowColor = Theme.Accent;
    public static readonly Color PastColor = Theme.Muted;
    public static readonly Color ForecastColor = Color.FromHex("#7B4FD6");

    /// <summary>Room for the clock's "MM/dd     HH:mm UTC+05:30" at caption size, and its icon.</summary>
    private const float ClockWidth = 164f;
    private const float ClockIconSize = 16f;

    /// <summary>Room for the age of the data with the rain's source beside it, "Data 10 min old · Replay: 2010-08-26 (KNMI)".</summary>
    private const float AgeWidth = 300f;

    public sealed record Parts(GameObject Root, SliderController Controller, Button Previous, Button Play, Button Next, SmallIndicator Busy);

    public static Parts Build(Transform parent, bool isPC)
    {
        var height = isPC ? DesktopHeight : PhoneHeight;
        var panel = Kit.Panel(parent, "SliderPart", 0, height);
        var rt = panel.rectTransform;
        if (isPC)
        {
            rt.anchorMin = new Vector2(0, 0);
            rt.anchorMax = new Vector2(1, 0);
            rt.pivot = new Vector2(0.5f, 0);
            rt.sizeDelta = new Vector2(-Theme.Space(4), height);
            rt.anchoredPosition = new Vector2(0, Theme.Space(2));
        }
        else
        {
            rt.anchorMin = new Vector2(0, 0);
            rt.anchorMax = new Vector2(1, 0);
            rt.pivot = new Vector2(0.5f, 0);
            rt.sizeDelta = new Vector2(0, height);
            rt.anchoredPosition = Vector2.Zero;
        }
        var root = panel.gameObject;
        root.SetActive(false);
        var controller = root.AddComponent<SliderController>();
        var group = root.AddComponent<CanvasGroup>();
        var fades = root.AddComponent<Animation>();
        fades.AddClip(AnimationClip.Fade(SliderController.SLIDER_FADE_IN, 0, 1, 0.25f));
        fades.AddClip(new AnimationClip(SliderController.SLIDER_FADE_OUT, 0.25f) { Alpha = (1, 0), deactivateAtEnd = true });
        controller.SliderAnimation = fades;
        _ = group;

        var button = isPC ? Theme.ControlHeight : Theme.TouchTarget;
        Button Icon(string name, IconShape shape, Action onClick) => Kit.IconButton(rt, shape, onClick, button, name);
        var previous = Icon("PreviousButton", Icons.StepBack, controller.OnPreviousButtonClicked);
        var play = Icon("PlayButton", Icons.Play, controller.OnPlayButtonClicked);
        var next = Icon("NextButton", Icons.StepForward, controller.OnNextButtonClicked);
        controller.PlayButtonImage = play.GetComponentInChildren<VectorIcon>(includeInactive: true);

        var selected = Kit.Label(rt, "--:--", Theme.DisplaySize, Theme.Ink, bold: true, name: "SelectingTime");
        selected.wrap = false;
        controller.bottomSelectingTime = selected;
        controller.pastSign = Mark(rt, "PastSign", "SliderPast", PastColor);
        controller.nowSign = Mark(rt, "NowSign", null, NowColor);
        controller.nowSignText = controller.nowSign.GetComponent<FitToLabel>()?.Label;
        controller.predictionSign = Mark(rt, "PredictionSign", "SliderForecast", ForecastColor);

        var slider = Kit.Slider(rt, 0, SliderController.SLIDER_MAX, 0, 300, "WeatherSlider");
        controller.WeatherSlider = slider;
        // The map's keys step the slider one time each (MapKeys); the control takes no arrows of its own once
        // touched, or each press would step twice and the second step would skip times unseen.
        slider.keyStep = 0;
        // The fill and the handle lie on the track.
        var track = slider.fillRect?.parent as RectTransform ?? slider.rectTransform;
        var strip = Kit.Rect(track, "TimelineStrip", Vector2.Zero);
        strip.Stretch();
        var stripImage = strip.gameObject.AddComponent<RawImage>();
        stripImage.color = Theme.Accent.WithAlpha(0.28f);
        stripImage.raycastTarget = false;
        strip.SetAsFirstSibling();
        controller.WeatherSliderBackground = stripImage;

        // The forecast part of the track, over the fill: tinted in the forecast colour, and filled in it up to the
        // handle when the selection is a forecast.
        var forecast = Kit.Rect(track, "ForecastZone", Vector2.Zero);
        forecast.anchorMin = new Vector2(60f / 90f, 0);
        forecast.anchorMax = new Vector2(1, 1);
        forecast.sizeDelta = Vector2.Zero;
        var forecastImage = forecast.gameObject.AddComponent<Image>();
        forecastImage.color = ForecastColor.WithAlpha(0.3f);
        forecastImage.cornerRadius = 2;
        forecastImage.raycastTarget = false;
        if (slider.handleRect is { } handle) forecast.SetSiblingIndex(handle.GetSiblingIndex());
        controller.ForecastZone = forecast;
        var forecastFill = Kit.Rect(forecast, "ForecastFill", Vector2.Zero);
        forecastFill.anchorMin = Vector2.Zero;
        forecastFill.anchorMax = new Vector2(0, 1);
        forecastFill.sizeDelta = Vector2.Zero;
        var forecastFillImage = forecastFill.gameObject.AddComponent<Image>();
        forecastFillImage.color = ForecastColor;
        forecastFillImage.cornerRadius = 2;
        forecastFillImage.raycastTarget = false;
        var follower = forecastFill.gameObject.AddComponent<ForecastFill>();
        follower.Slider = slider;
        follower.Zone = forecast;
        follower.Handle = slider.targetGraphic as Image;

        Text TrackLabel(string name, float x, Color color, bool bold = false)
        {
            var t = Kit.Label(slider.rectTransform, "", Theme.CaptionSize, color, bold: bold, alignment: TextAnchor.UpperCenter, name: name);
            t.rectTransform.anchorMin = t.rectTransform.anchorMax = new Vector2(x, 0);
            t.rectTransform.pivot = new Vector2(0.5f, 1);
            t.rectTransform.sizeDelta = new Vector2(48, 16);
            t.rectTransform.anchoredPosition = new Vector2(0, 4);
            t.wrap = false;
            t.raycastTarget = false;
            return t;
        }
        // The track runs 90 minutes from the first time; the reference (an hour in, as a rule) is placed by the
        // controller where it lies.
        controller.bottomPreviousTime = TrackLabel("PreviousTime", 0.02f, Theme.Muted);
        controller.bottomTime = TrackLabel("ReferenceTime", 60f / 90f, NowColor, bold: true);
        controller.bottomAfterTime = TrackLabel("AfterTime", 0.98f, Theme.Muted);
        var tick = Kit.Rect(track, "NowTick", new Vector2(2, 14));
        tick.anchorMin = tick.anchorMax = new Vector2(60f / 90f, 0.5f);
        tick.pivot = new Vector2(0.5f, 0.5f);
        var tickImage = tick.gameObject.AddComponent<Image>();
        tickImage.color = NowColor;
        tickImage.raycastTarget = false;
        if (slider.handleRect is { } knob) tick.SetSiblingIndex(knob.GetSiblingIndex());
        controller.ReferenceTick = tick;

        var clock = Kit.Label(rt, "", Theme.CaptionSize, Theme.Muted, alignment: TextAnchor.MiddleLeft, name: "CurrentDateTime");
        clock.wrap = false;
        clock.overflow = TextOverflow.Shrink;
        controller.currentDateTime = clock;
        var age = Kit.Label(rt, "", Theme.CaptionSize, Theme.Muted, alignment: TextAnchor.MiddleLeft, name: "DataAge");
        age.wrap = false;
        age.overflow = TextOverflow.Shrink;
        age.raycastTarget = false;
        controller.dataAge = age;
        var clockIcon = Kit.Rect(rt, "ClockIcon", new Vector2(ClockIconSize, ClockIconSize)).gameObject.AddComponent<VectorIcon>();
        clockIcon.shape = Icons.Clock;
        clockIcon.color = Theme.Muted;
        clockIcon.raycastTarget = false;

        var busyRoot = Kit.Rect(rt, "SmallIndicator", new Vector2(24, 24));
        var arc = Kit.Rect(busyRoot, "LoadingCircle", new Vector2(20, 20));
        arc.gameObject.AddComponent<SpinnerArc>().thickness = 3f;
        busyRoot.gameObject.SetActive(false);
        var busy = busyRoot.gameObject.AddComponent<SmallIndicator>();
        busy.LoadingCircle = arc;
        controller.Busy = busy;
        controller.PreviousButton = previous;
        controller.PlayButton = play;
        controller.NextButton = next;

        var g = Theme.Space(2);
        if (isPC)
        {
            var y = 0f;
            var x = g;
            foreach (var b in new[] { previous, play, next })
            {
                b.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(x, y), new Vector2(button, button));
                x += button + Theme.Grid;
            }
            x += Theme.Grid;
            selected.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(x, 8), new Vector2(100, 34));
            foreach (var m in new[] { controller.pastSign, controller.nowSign, controller.predictionSign })
                ((RectTransform)m!.transform).Place(new Vector2(0, 0.5f), new Vector2(x, -20), new Vector2(96, 20));
            x += 100 + g;
            // At the right: the busy indicator, then the clock with its icon over the age of the data.
            var clockLeft = g + Math.Max(ClockWidth + ClockIconSize + 6, AgeWidth);
            var right = clockLeft + Theme.Grid + 24 + g;
            slider.rectTransform.anchorMin = new Vector2(0, 0.5f);
            slider.rectTransform.anchorMax = new Vector2(1, 0.5f);
            slider.rectTransform.pivot = new Vector2(0, 0.5f);
            slider.rectTransform.offsetMin = new Vector2(x, -Theme.ControlHeight / 2 + 8);
            slider.rectTransform.offsetMax = new Vector2(-right, Theme.ControlHeight / 2 + 8);
            clock.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-g, 10), new Vector2(ClockWidth, 20));
            ((RectTransform)clockIcon.transform).Place(new Vector2(1, 0.5f), new Vector2(-(g + ClockWidth + 6), 10), new Vector2(ClockIconSize, ClockIconSize));
            age.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-g, -10), new Vector2(clockLeft - g, 18));
            busyRoot.Place(new Vector2(1, 0.5f), new Vector2(-(clockLeft + Theme.Grid), 0), new Vector2(24, 24));
        }
        else
        {
            // Row 1: the time over its mark at the left, the clock over the age of the data in the middle, the
            // buttons at the right;
            // row 2: the track with its three times under it.
            selected.rectTransform.Place(new Vector2(0, 1), new Vector2(g, -Theme.Grid + 2), new Vector2(100, 36));
            foreach (var m in new[] { controller.pastSign, controller.nowSign, controller.predictionSign })
                ((RectTransform)m!.transform).Place(new Vector2(0, 1), new Vector2(g, -Theme.Grid - 36), new Vector2(72, 20));
            var x = -g;
            foreach (var b in new[] { next, play, previous })
            {
                b.rectTransform.Place(new Vector2(1, 1), new Vector2(x, -Theme.Grid), new Vector2(button, button));
                x -= button + Theme.Grid / 2;
            }
            clock.rectTransform.Place(new Vector2(1, 1), new Vector2(x - Theme.Grid, -Theme.Grid - 14), new Vector2(ClockWidth, 20));
            var iconX = x - Theme.Grid - ClockWidth - 6;
            ((RectTransform)clockIcon.transform).Place(new Vector2(1, 1), new Vector2(iconX, -Theme.Grid - 16), new Vector2(ClockIconSize, ClockIconSize));
            // The age line ends under the clock's end and may run left up to the time's column.
            age.alignment = TextAnchor.MiddleRight;
            age.rectTransform.Place(new Vector2(1, 1), new Vector2(x - Theme.Grid, -Theme.Grid - 36), new Vector2(ClockWidth + ClockIconSize + 6, 18));
            age.rectTransform.anchorMin = new Vector2(0, 1);
            age.rectTransform.offsetMin = new Vector2(g + 100 + Theme.Grid, age.rectTransform.offsetMin.Y);
            busyRoot.Place(new Vector2(1, 1), new Vector2(iconX - ClockIconSize - Theme.Grid, -Theme.Grid - 12), new Vector2(24, 24));
            slider.rectTransform.anchorMin = new Vector2(0, 1);
            slider.rectTransform.anchorMax = new Vector2(1, 1);
            slider.rectTransform.pivot = new Vector2(0.5f, 1);
            slider.rectTransform.offsetMin = new Vector2(g, -64 - Theme.TouchTarget);
            slider.rectTransform.offsetMax = new Vector2(-g, -64);
        }
        foreach (var m in new[] { controller.pastSign, controller.nowSign, controller.predictionSign }) m!.SetActive(false);
        return new Parts(root, controller, previous, play, next, busy);
    }

    /// <summary>A small pill tinted in its colour with a keyed word (past, now or forecast), as wide as the word.</summary>
    private static GameObject Mark(RectTransform parent, string name, string? key, Color color)
    {
        var pill = Kit.Rect(parent, name, new Vector2(96, 20));
        var back = pill.gameObject.AddComponent<Image>();
        back.color = color.WithAlpha(0.12f);
        back.cornerRadius = 10;
        back.raycastTarget = false;
        var label = Kit.Label(pill, "", Theme.CaptionSize, color, bold: true, alignment: TextAnchor.MiddleCenter, name: "Text");
        label.raycastTarget = false;
        if (key is not null) LocalizedText.Bind(label, key);
        FitToLabel.On(pill, label, Theme.Grid, Theme.Grid, 2, 120, 20);
        label.wrap = false;
        return pill.gameObject;
    }
}

/// <summary>
/// Fills the forecast part of the track up to the handle: its parent spans the forecast share of the track, this
/// rectangle covers the part of it before the handle (none while the handle is in the past). The handle's ring
/// takes the forecast colour while it is in that part.
/// </summary>
public sealed class ForecastFill : Component
{
    public Slider? Slider;
    public RectTransform? Zone;
    public Image? Handle;

    protected override void LateUpdate()
    {
        if (Slider is null || Zone is null || transform is not RectTransform fill) return;
        var span = Slider.maxValue - Slider.minValue;
        var x = span > 0 ? (Slider.value - Slider.minValue) / span : 0f;
        var start = Zone.anchorMin.X;
        var share = start < 1 ? Math.Clamp((x - start) / (1 - start), 0f, 1f) : 0f;
        fill.anchorMax = new Vector2(share, 1);
        if (Handle is not null) Handle.borderColor = share > 0 ? SliderPanel.ForecastColor : SliderPanel.NowColor;
    }
}
