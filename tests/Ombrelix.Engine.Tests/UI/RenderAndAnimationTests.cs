/*
 * Checks what the UI draws and how it changes over time: the order and content of draw commands,
 * button tints, panel tweens and named animation clips. Each test sets up components on a
 * UiFixture, runs frames of a chosen length and then reads the draw list or the component state.
 * Time comes from the fixture's clock, so the sum of the frame lengths decides whether an
 * animation is still under way.
 */
using System.Numerics;
using Ombrelix.Engine;
using Ombrelix.Engine.UI;

namespace Ombrelix.Engine.Tests.UI;

public class RenderAndAnimationTests
{
    [Fact]
    public void Canvases_draw_in_sort_order_parents_first_with_group_alpha_and_clips()
    {
        var ui = new UiFixture();
        // The fixture's canvas has order 0, so order 5 puts this one's red image last.
        var top = ControlFactory.Canvas("Top", sortingOrder: 5);
        var topImage = ui.Box("TopImage", 0, 0, 10, 10, top.transform).gameObject.AddComponent<Image>();
        topImage.color = Color.red;
        var panel = ui.Box("Panel", 0, 0, 100, 100);
        panel.gameObject.AddComponent<Image>().color = Color.blue;
        // The group's alpha reaches both the panel's own image and the child, so both fills expect
        // 0.5.
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        // The mask clips the children but not the panel's own image, which is why the blue fill
        // comes before PushClip.
        panel.gameObject.AddComponent<RectMask2D>();
        var child = ui.Box("Child", 50, 50, 100, 100, panel).gameObject.AddComponent<Image>();
        child.color = Color.green;
        ui.Box("Hidden", 0, 0, 10, 10).gameObject.AddComponent<Image>().gameObject.SetActive(false);
        ui.Frame();

        var cmds = ui.Draw().Commands;
        // Assert.Collection also fixes the number of commands at five, so the inactive "Hidden"
        // image must add none.
        Assert.Collection(cmds,
            c => Assert.Equal(Color.blue with { a = 0.5f }, Assert.IsType<DrawRect>(c).Fill),
            c => Assert.Equal(new Rect(0, 0, 100, 100), Assert.IsType<PushClip>(c).Rect),
            c => Assert.Equal(Color.green with { a = 0.5f }, Assert.IsType<DrawRect>(c).Fill),
            c => Assert.IsType<PopClip>(c),
            c => Assert.Equal(Color.red, Assert.IsType<DrawRect>(c).Fill));
    }

    [Fact]
    public void A_hovered_button_is_tinted_and_a_disabled_one_is_faded()
    {
        var ui = new UiFixture();
        var b = ControlFactory.Button(ui.Root, "OK");
        ui.MoveMouse(400, 300);
        Assert.Equal(ControlDefaults.Tints.highlightedColor, b.targetGraphic!.tint);
        b.interactable = false;
        ui.Frame();
        Assert.Equal(ControlDefaults.Tints.disabledColor, b.targetGraphic.tint);
    }

    [Fact]
    public void A_panel_tween_reports_open_at_once_and_switches_off_when_closed()
    {
        var ui = new UiFixture();
        var panel = ControlFactory.Panel(ui.Root).gameObject;
        var tween = panel.AddComponent<PanelTween>();
        tween.closedPosition = new Vector2(-400, 0);
        tween.openPosition = Vector2.Zero;
        tween.duration = 0.25f;
        tween.SetOpenedImmediate(false);
        Assert.False(panel.activeSelf);

        tween.Open();
        // IsOpened gives the state being moved to, while IsAnimating tells whether the panel is
        // still on its way.
        Assert.True(tween.IsOpened);
        Assert.True(tween.IsAnimating);
        ui.Frame(0.1f);
        ui.Frame(0.1f);
        // 0.2 s of the 0.25 s have passed; the third frame makes 0.3 s and ends the tween.
        Assert.True(tween.IsAnimating);
        ui.Frame(0.1f);
        Assert.False(tween.IsAnimating);
        Assert.Equal(Vector2.Zero, panel.rectTransform!.anchoredPosition);

        tween.Close();
        Assert.False(tween.IsOpened);
        // Raycasts are off as soon as closing starts, so the sliding panel no longer takes pointer
        // input.
        Assert.False(panel.GetComponent<CanvasGroup>()!.blocksRaycasts);
        for (var i = 0; i < 3; i++) ui.Frame(0.1f);
        // The object is switched off only at the end of the tween, with the closed position
        // already reached.
        Assert.False(panel.activeSelf);
        Assert.Equal(new Vector2(-400, 0), panel.rectTransform.anchoredPosition);
    }

    [Fact]
    public void Named_clips_play_by_name_to_their_end()
    {
        var ui = new UiFixture();
        var go = ControlFactory.Panel(ui.Root).gameObject;
        var anim = go.AddComponent<Animation>();
        anim.AddClip(AnimationClip.Fade("BottomFadeIn", 0, 1, 0.3f));
        anim.AddClip(new AnimationClip("BottomFadeOut", 0.3f) { Alpha = (1, 0), deactivateAtEnd = true });
        ui.Frame();

        // An unknown clip name returns false and does not throw.
        Assert.False(anim.Play("Missing"));
        Assert.True(anim.Play("BottomFadeIn"));
        Assert.True(anim.IsPlaying("BottomFadeIn"));
        ui.Frame(0.15f);
        // Half of the 0.3 s has passed. A range is enough here, since only a value between the
        // ends matters.
        Assert.InRange(go.GetComponent<CanvasGroup>()!.alpha, 0.01f, 0.99f);
        ui.Frame(0.2f);
        Assert.False(anim.isPlaying);
        // 0.35 s overshoots the clip, and the alpha must still end at exactly 1.
        Assert.Equal(1f, go.GetComponent<CanvasGroup>()!.alpha);

        anim.Play("BottomFadeOut");
        ui.Frame(0.2f);
        ui.Frame(0.2f);
        // deactivateAtEnd switches the object off once 0.4 s have passed the clip's 0.3 s.
        Assert.False(go.activeSelf);
    }
}
