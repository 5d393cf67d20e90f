/*
 * Drives the progress poll of NorvikSdkCloudDirtyHooks and the skin projection through a headless
 * CloudWorld. The tests change records directly, advance frames of 1/60 second and read the
 * outcome from the calls the fake bridge recorded. The poll reports changes once
 * PublishBootstrapReady has run and while no snapshot section is open. A projection waits on a
 * host object until a skin controller exists, so those tests also search the scenes for that
 * object.
 */
using Brisko.NorvikSdk;
using Corvel;
using Engine;

namespace Game.Tests.Online.Cloud;

/// <summary>The fingerprint poll and the skin projection.</summary>
public sealed class CloudDirtyTrackingTests : IDisposable
{
    private readonly CloudWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Keeps the poll's own reason; money changes and saves reach the same bridge method with other
    /// reasons and would distort the counts.
    /// </summary>
    private List<string> ProgressMarks() => w.Reasons("markCloudDirty").Where(r => r == "progress_changed").ToList();

    [Fact]
    public void An_unreported_level_upgrade_or_skin_change_is_marked_within_two_seconds_and_money_alone_is_not()
    {
        var skins = w.Skins("cap", "beret");
        NorvikSdkHost.PublishBootstrapReady();
        Assert.NotNull(NorvikSdkCloudDirtyHooks.EnsureInstance());
        Assert.Same(NorvikSdkCloudDirtyHooks.Instance, NorvikSdkCloudDirtyHooks.EnsureInstance());
        // Lets the poll take its starting fingerprint before anything changes. Its parts are
        // level, upgrade levels, unlocked ids each followed by a comma, and the selected id; "cap"
        // is there because the first skin starts unlocked and selected.
        w.Frames(5);
        Assert.Equal("0|Damage=0;FireRate=0;PlayerHealth=0;|cap,|cap", NorvikSdkCloudDirtyHooks.Instance!.LastFingerprint);

        CurrencyController.Add(CurrencyType.Money, 50);
        w.Frames(130);
        Assert.Empty(ProgressMarks());

        CloudWorld.LevelRecord.levelNumber = 1;
        // 125 frames are about 2.08 seconds, just past the two seconds the test name promises.
        w.Frames(125);
        Assert.Single(ProgressMarks());

        CloudWorld.UpgradeRecord("FireRate").upgradeLevel = 2;
        w.Frames(125);
        // Unlocking without selecting adds "beret," to the third part of the fingerprint and
        // leaves the last part at "cap".
        skins.UnlockSkin("beret", select: false);
        w.Frames(125);
        // The recorded calls are not cleared in between, so the count is cumulative: level,
        // upgrade and skin give one mark apiece.
        Assert.Equal(3, ProgressMarks().Count);
        Assert.Equal("1|Damage=0;FireRate=2;PlayerHealth=0;|cap,beret,|cap", NorvikSdkCloudDirtyHooks.Instance.LastFingerprint);
    }

    [Fact]
    public void A_poll_that_finds_nothing_changed_makes_nothing()
    {
        w.Skins("cap", "beret");
        NorvikSdkHost.PublishBootstrapReady();
        var hooks = NorvikSdkCloudDirtyHooks.EnsureInstance()!;
        w.Frames(2);
        // Warm-up polls, so that first-run work falls outside the measurement below.
        hooks.PollOnce();
        hooks.PollOnce();

        Assert.Equal(0L, Allocations.LeastOf(() =>
        {
            for (var i = 0; i < 20; i++) hooks.PollOnce();
        }));
        Assert.Empty(ProgressMarks());
    }

    [Fact]
    public void Marking_the_cloud_dirty_makes_no_garbage_and_hands_the_bridge_its_reason()
    {
        // With recording off the fake bridge counts calls instead of listing them, which keeps its
        // own bookkeeping out of the allocation figure.
        w.Bridge.Recording = false;
        NorvikSdkCloudBridge.MarkCloudDirty("local_save");
        Assert.Equal(0, Allocations.LeastOf(() =>
        {
            for (var i = 0; i < 50; i++) NorvikSdkCloudBridge.MarkCloudDirty("local_save");
        }));
        // One call precedes the measurement, and the lambda of 50 calls runs once more than
        // Rounds. With 5 rounds that would be 1 + 6 * 50 = 301.
        Assert.Equal(1 + (1 + Allocations.Rounds) * 50, w.Bridge.UnrecordedCalls);

        w.Bridge.Recording = true;
        NorvikSdkCloudBridge.MarkCloudDirty("progress_changed");
        NorvikSdkCloudBridge.SaveCloudNow("level_completed");
        Assert.Equal(["progress_changed"], w.Reasons("markCloudDirty"));
        Assert.Equal(["level_completed"], w.Reasons("saveCloudNow"));
    }

    [Fact]
    public void The_poll_is_silent_before_the_start_up_is_ready_and_while_a_snapshot_is_applied()
    {
        NorvikSdkCloudDirtyHooks.EnsureInstance();
        w.Frames(2);
        CloudWorld.LevelRecord.levelNumber = 3;
        w.Frames(130);
        Assert.Empty(ProgressMarks());

        // Ready is published, but the open section still silences the poll. The level change is
        // held back rather than lost: one mark follows once the section ends.
        NorvikSdkHost.PublishBootstrapReady();
        NorvikSdkCloudBridge.BeginSnapshotApply();
        w.Frames(130);
        Assert.Empty(ProgressMarks());
        NorvikSdkCloudBridge.EndSnapshotApply();
        w.Frames(130);
        Assert.Single(ProgressMarks());

        NorvikSdkCloudDirtyHooks.ReleaseInstance();
        w.Frames(1);
        Assert.Null(NorvikSdkCloudDirtyHooks.Instance);
    }

    [Fact]
    public void A_projection_before_the_skin_controller_exists_is_applied_on_its_first_frame_and_saved()
    {
        NorvikSdkSkinProjection.Project(["beret", "crown"], "crown");
        Assert.True(NorvikSdkSkinProjection.HasPending);
        // Frames without a skin controller must leave the projection waiting.
        w.Frames(3);
        Assert.True(NorvikSdkSkinProjection.HasPending);

        var skins = w.Skins("cap", "beret", "crown");
        w.Frames(2);

        Assert.False(NorvikSdkSkinProjection.HasPending);
        Assert.True(skins.IsSkinUnlocked("beret"));
        Assert.True(skins.IsSkinSelected("crown"));
        // "cap" is missing from the projected list and stays unlocked, because a projection adds
        // skins and takes none away.
        Assert.True(skins.IsSkinUnlocked("cap"));
        Assert.True(File.Exists(w.SavePath));
        Assert.Null(FindObject(NorvikSdkSkinProjection.HOST_OBJECT_NAME));
    }

    [Fact]
    public void A_projected_selection_that_stays_locked_is_not_selected_and_nothing_is_ever_locked()
    {
        var skins = w.Skins("cap", "beret", "crown");
        skins.UnlockSkin("beret", select: false);

        // "crown" is selected but not among the unlocked ids, so the selection is ignored and
        // "cap" stays selected.
        NorvikSdkSkinProjection.Project(["cap"], "crown");

        Assert.True(skins.IsSkinSelected("cap"));
        Assert.False(skins.IsSkinUnlocked("crown"));
        Assert.True(skins.IsSkinUnlocked("beret"));
    }

    [Fact]
    public void Sign_out_drops_a_waiting_projection_and_its_host()
    {
        NorvikSdkSkinProjection.Project(["beret"], "");
        Assert.NotNull(FindObject(NorvikSdkSkinProjection.HOST_OBJECT_NAME));

        NorvikSdkSkinProjection.ResetForSignOut();
        w.Frames(1);
        var skins = w.Skins("cap", "beret");
        // Two frames were enough to apply a waiting projection in the test above, so one that
        // survived the sign-out would show here.
        w.Frames(2);

        Assert.False(NorvikSdkSkinProjection.HasPending);
        Assert.False(skins.IsSkinUnlocked("beret"));
        Assert.Null(FindObject(NorvikSdkSkinProjection.HOST_OBJECT_NAME));
    }

    /// <summary>
    /// Looks at the roots of the active and the persistent scene, not at their children. Destroyed
    /// objects are skipped, so null also covers a host that is still listed after its destruction.
    /// </summary>
    private SceneObject? FindObject(string name)
    {
        foreach (var scene in new[] { w.World.Scenes.Active, w.World.Scenes.Persistent })
        {
            foreach (var root in scene.Roots)
            {
                if (root.Name == name && !root.IsDestroyed) return root;
            }
        }
        return null;
    }
}
