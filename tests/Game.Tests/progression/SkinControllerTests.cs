/*
 * Checks how the skin controller restores, unlocks, selects and stores skins, and which names its
 * records use in JSON. A private hat type and its database supply three skins, and Controller
 * makes a component with them as its provider and calls Init. The save store outlives a
 * controller, so a second one made in the same test sees what the first stored.
 */
using Corvel.Tests.Framework;
using Corvel.Tests.Level;
using Engine;

namespace Corvel.Tests.Progression;

[Collection(StaticServicesCollection.Name)]
public sealed class SkinControllerTests : IDisposable
{
    private readonly LevelWorldFixture f = new();

    public void Dispose()
    {
        SkinController.ResetForColdStart();
        f.Dispose();
    }

    private sealed class HatSkin : AbstractSkinData;

    private sealed class HatSkins : GenericSkinDatabase<HatSkin>;

    private SkinController Controller(HatSkins hats)
    {
        var obj = new SceneObject(f.World, "Skins");
        var controller = obj.AddComponent<SkinController>();
        // The providers have to be in place before Init, which matches the saved selection against
        // their skins.
        controller.handler = new SkinsHandler { skinProviders = [hats] };
        controller.Init();
        return controller;
    }

    private static HatSkins Hats() => new() { skins = [new HatSkin { id = "cap" }, new HatSkin { id = "beret" }, new HatSkin { id = "crown" }] };

    [Fact]
    public void The_skin_records_store_IsUnlocked_and_SelectedSkinID()
    {
        // The literal JSON pins the stored names: renaming a property would make existing saves
        // lose its value when read.
        Assert.Equal("{\"IsUnlocked\":true}", SaveJson.ToJson(new SkinSave { IsUnlocked = true }));
        Assert.True(SaveJson.FromJson<SkinSave>("{\"IsUnlocked\":true}").IsUnlocked);
        Assert.Equal("{\"SelectedSkinID\":\"hat_red\"}", SaveJson.ToJson(new SkinGlobalSave { SelectedSkinID = "hat_red" }));
        Assert.Equal("hat_red", SaveJson.FromJson<SkinGlobalSave>("{\"SelectedSkinID\":\"hat_red\"}").SelectedSkinID);
    }

    [Fact]
    public void A_saved_selection_that_matches_no_skin_falls_back_to_the_first_which_is_unlocked()
    {
        // Seeds the record before Init reads it, with a hash that belongs to none of the three
        // skins.
        SaveController.GetSaveObject<SkinControllerSave>("Skin Controller Save")!.selectedSkins = [12345];
        var hats = Hats();
        var controller = Controller(hats);

        Assert.Same(SkinController.Instance, controller);
        Assert.True(controller.IsSkinSelected("cap"));
        // Nothing unlocked the cap explicitly; the fallback has to do it, or the selected skin
        // would be a locked one.
        Assert.True(controller.IsSkinUnlocked("cap"));
        Assert.False(controller.IsSkinUnlocked("beret"));
        // The unknown entry is replaced, not kept beside the new one. Selections are stored as
        // hashes of the ID.
        Assert.Equal([SaveNameHash.Hash("cap")], SaveController.GetSaveObject<SkinControllerSave>("Skin Controller Save")!.selectedSkins);
    }

    [Fact]
    public void Unlocking_with_selection_is_remembered_by_the_next_controller()
    {
        var controller = Controller(Hats());
        var unlocked = new List<string>();
        controller.SkinUnlocked += s => unlocked.Add(s.ID);
        controller.UnlockSkin("crown", select: true);
        // An unknown ID raises no event and leaves the crown selected.
        controller.UnlockSkin("missing", select: true);

        Assert.Equal(["crown"], unlocked);
        // Hats makes new skin objects, so the crown's state can come only from the save.
        var again = Controller(Hats());
        Assert.True(again.IsSkinSelected("crown"));
        Assert.True(again.IsSkinUnlocked("crown"));
        Assert.Equal(["cap", "crown"], again.GetUnlockedSkins<HatSkin>().Select(s => s.ID));
        Assert.Null(again.GetSkinData("missing"));
    }
}
