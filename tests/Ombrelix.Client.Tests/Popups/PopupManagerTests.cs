/*
 * Runs the popup manager on a small object tree made by Build rather than on the real popup
 * layout. Each test opens an EngineHarness before it builds anything, then calls Show and Close
 * and checks which popup object is active and which type the manager reports as current. The last
 * test builds the tree through a registered scene instead, so that a reload brings up a second
 * manager beside the first.
 */
using Ombrelix.Client.Tests.Net.Support;
using Ombrelix.Engine;
using PopupController.Model;
using PopupController.View;
using static PopupController.Model.PopupEnumStatus;

namespace Ombrelix.Client.Tests.Popups;

public sealed class PopupManagerTests
{
    /// <summary>
    /// An empty subclass is enough for the rename slot, because these tests only look at whether
    /// that object is active.
    /// </summary>
    private sealed class TestPopup : PopupBase;

    /// <summary>
    /// Both popups start inactive, so a popup found active in a test was turned on by Show.
    /// </summary>
    private static (PopupManager Manager, GameObject Rename, GameObject Retry) Build()
    {
        var root = new GameObject("Popups");
        var manager = root.AddComponent<PopupManager>();
        var rename = new GameObject("PopupRename", root.transform, ui: true, active: false);
        rename.AddComponent<TestPopup>();
        var retry = new GameObject("PopupRetry", root.transform, ui: true, active: false);
        retry.AddComponent<PopupRetryConnection>();
        manager.PopupRenameGo = rename;
        manager.PopupRetryGo = retry;
        return (manager, rename, retry);
    }

    [Fact]
    public void Showing_none_or_closing_nothing_changes_nothing()
    {
        using var engine = new EngineHarness("http://127.0.0.1:1");
        var (manager, rename, _) = Build();

        manager.Show(PopupType.None, () => { }, () => { }, isHidePrePopup: true);
        manager.Close();
        Assert.Equal(PopupType.None, manager.CurrentPopup);
        Assert.Null(manager.GetCurrent());

        manager.Show(PopupType.Rename, null, null, false);
        // None is ignored even with the hide flag set: the open rename popup stays active and
        // current.
        manager.Show(PopupType.None, null, null, true);
        Assert.Equal(PopupType.Rename, manager.CurrentPopup);
        Assert.Same(rename, manager.GetCurrent());
    }

    [Fact]
    public void Buttons_run_the_latest_actions_and_the_popup_stays_until_the_caller_closes_it()
    {
        using var engine = new EngineHarness("http://127.0.0.1:1");
        var (manager, _, retry) = Build();
        var calls = new List<string>();

        manager.Show(PopupType.RetryConnection, () => calls.Add("first"), null, true);
        // A second Show of the same type replaces both actions, even with null. "first" is
        // therefore gone, and the Retry click below leaves the list empty and the popup open.
        // Cancel closes it only because its action calls Close.
        manager.Show(PopupType.RetryConnection, null, () => { calls.Add("cancel"); manager.Close(); }, true);
        var popup = retry.GetComponent<PopupRetryConnection>()!;

        popup.OnClickRetryBtn();
        Assert.Empty(calls);
        Assert.True(retry.activeSelf);
        popup.OnClickCancelBtn();
        Assert.Equal(["cancel"], calls);
        Assert.False(retry.activeSelf);
        Assert.Equal(PopupType.None, manager.CurrentPopup);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_new_popup_closes_the_previous_one_only_when_asked(bool hidePrevious, bool renameStillShown)
    {
        using var engine = new EngineHarness("http://127.0.0.1:1");
        var (manager, rename, retry) = Build();

        manager.Show(PopupType.Rename, null, null, false);
        manager.Show(PopupType.RetryConnection, null, null, hidePrevious);

        Assert.Equal(renameStillShown, rename.activeSelf);
        Assert.True(retry.activeSelf);
        Assert.Equal(PopupType.RetryConnection, manager.CurrentPopup);
    }

    [Fact]
    public void The_manager_survives_a_scene_reload_and_the_reloaded_copy_removes_itself()
    {
        using var engine = new EngineHarness("http://127.0.0.1:1");
        var built = new List<PopupManager>();
        // The callback runs on each load, so built[0] is the first manager and built[1] the one
        // from the reload.
        engine.Runtime.Scenes.Register("MainSceneAndroid", _ => built.Add(Build().Manager));
        engine.Runtime.Scenes.LoadSceneNow("MainSceneAndroid");
        engine.Runtime.Tick();
        var first = PopupManager.Instance;
        first!.Show(PopupType.RetryConnection, null, null, true);

        engine.Runtime.Scenes.LoadScene("MainSceneAndroid");
        engine.Runtime.Tick();
        engine.Runtime.Tick();

        Assert.Equal(2, built.Count);
        Assert.Same(first, PopupManager.Instance);
        Assert.True(first.IsAlive);
        Assert.False(built[1].IsAlive);
        Assert.Equal(PopupType.RetryConnection, first.CurrentPopup);
        // The popup sits below the manager's object, so this also fails if that parent was
        // switched off by the reload.
        Assert.True(first.GetCurrent()!.activeInHierarchy);
        first.Close();
        Assert.False(first.PopupRetryGo!.activeSelf);
    }
}
