/*
 * Checks how UI packages are loaded, named, shared and released by the view manager. Adding a
 * package records its description asset, and creating items from it records the atlases they need.
 * Closing a view or removing a package enters it with a time in mReleaseActionMap, and a periodic
 * sweep counted by tickCt later drops packages that have been idle long enough. The tests follow
 * this path through the manager's own tables and through the reference count of each asset key.
 * The last two cover the folder scan and fonts that come with a package.
 */
using Platform.Graphics;
using Platform.UI;

namespace Velmar.Tests.ui.views;

public sealed class UiPackagesTests : ViewsFixture
{
    [Fact]
    public void A_package_is_added_once_under_its_lower_case_name_with_its_description_key_recorded()
    {
        Assert.True(Views.AddPack("aaaCommon"));
        // The name is lowered before the lookup, so other casing finds the same package and the
        // call reports that nothing was added.
        Assert.False(Views.AddPack("AAACOMMON"));
        Assert.Equal(["aaacommon"], Views.packList);
        Assert.Equal("m75qkzrn", Views.mUIPacks["aaacommon"]!.Id);
        Assert.Equal(["aaacommon_fui"], Views.GetResourceHandleKeys("aaacommon"));
        // Unlike AddPack, this lookup does not fold case, and a miss gives an empty result instead
        // of an error.
        Assert.Empty(Views.GetResourceHandleKeys("AAACOMMON"));
        Assert.Equal("ui://m75qkzrnsi16u49q8", Views.GetResUrl("aaaCommon", "iconBlue"));
        Assert.Null(Views.GetResUrl("aaaCommon", "nothing"));
    }

    [Fact]
    public void The_loader_hands_out_assets_of_the_asset_layer_and_records_them_but_refuses_names_with_a_bang()
    {
        Views.AddPack("aaaCommon");
        var package = Views.mUIPacks["aaacommon"]!;
        var tip = (UiComponent)package.CreateObject("TY_TextTip")!;
        Assert.NotNull(((UiImage)tip.GetChild("bg")!).Texture);
        // Right after AddPack the list holds the description key alone; the atlas key joins it
        // once an item that draws from the atlas has been made and its texture read.
        Assert.Equal(["aaacommon_fui", "aaacommon_atlas0"], Views.GetResourceHandleKeys("aaacommon"));
        Assert.Equal(1, References("aaacommon_atlas0"));

        // The atlas file name carries the bang, so the image item itself is sound and can be
        // created; just its texture request is refused.
        Views.AddUIPackage(Utf8("""
            { "id": "bng1", "name": "Bang2", "items": [ { "id": "a", "type": "atlas", "file": "x!y.png" },
              { "id": "i", "type": "image", "name": "pic", "atlas": "a" } ] }
            """), "Bang2");
        var pic = (UiImage)UiPackage.CreateObject("Bang2", "pic")!;
        Assert.Null(pic.Texture);
        // A refused asset must leave no key behind, since recorded keys stand for references to be
        // given back at release.
        Assert.Empty(Views.GetResourceHandleKeys("bang2"));
    }

    [Fact]
    public void A_closed_views_package_goes_at_the_first_sweep_ten_idle_seconds_later_with_every_reference()
    {
        Views.AddPack("aaaCommon");
        var view = Views.ShowView("Views", "Panel", "", isAddCommonDynamicPack: false)!;
        var other = Views.ShowView("Views", "Pop", "", isAddCommonDynamicPack: false)!;
        // Two views are open but each asset has one reference: the count follows the package, not
        // the number of views made from it.
        Assert.Equal((1, 1), (References("views_fui"), References("views_atlas0")));
        Views.CloseWindow(view);
        Assert.True(Views.mReleaseActionMap.ContainsKey("views"));

        // The other view of the package keeps it, and keeps it scheduled, sweep after sweep.
        Run(12f, 0.01f);
        Assert.True(Views.mUIPacks.ContainsKey("views"));
        Assert.True(Views.mReleaseActionMap.ContainsKey("views"));

        Views.CloseWindow(other);
        // Read after the second close, so the wait is measured from the entry as it stands once no
        // view is left.
        var closedAt = Views.mReleaseActionMap["views"];
        static long Now() => (long)Platform.Engine.FrameClock.RealtimeSinceStartup;
        while (Now() < closedAt + 10) Player.Step(0.01f);
        // Ten seconds have passed and the package is still there: time alone does not release it,
        // the next sweep does.
        Assert.True(Views.mUIPacks.ContainsKey("views"));
        while (Views.mUIPacks.ContainsKey("views")) Player.Step(0.01f);
        // Sweeps come every 601 frames, here 6.01 s apart.
        Assert.InRange(Now() - closedAt, 10, 16);
        // Release has to undo every trace: both references, the toolkit's registration, the name
        // in the list and the recorded keys. A leftover in any of them would upset a later
        // AddPack.
        Assert.Equal((0, 0), (References("views_fui"), References("views_atlas0")));
        Assert.Null(UiPackage.GetByName("Views"));
        Assert.DoesNotContain("views", Views.packList);
        Assert.False(Views.releaseResourceHandleKeys.ContainsKey("views"));
        // The common package is never scheduled: its references stay.
        Assert.Equal(1, References("aaacommon_fui"));
    }

    [Fact]
    public void The_sweep_keeps_a_package_idle_for_exactly_nine_real_seconds_and_releases_it_after()
    {
        static double Now() => Platform.Engine.FrameClock.RealtimeSinceStartup;
        // Runs short frames up to the next sweep, whose frame ends at real time `at`: the last frame is long, so
        // that neither the game clock (slowed here) nor the clipped frame clock keeps up with real time.
        void SweepAt(double at)
        {
            // The sweep falls on the frame after tickCt reaches 600 and sets it back to 0. With
            // tickCt at 250, 350 short frames lead up to it and the long frame below is the sweep.
            for (var n = 600 - Views.tickCt; n > 0; n--) Player.Step(0.001f);
            Player.Step((float)(at - Now()));
            Assert.Equal(0, Views.tickCt);
        }

        // At a quarter of normal speed the game clock would show under three seconds after ten
        // real ones, so an idle time taken from it would fail the second half of the test.
        Platform.Engine.FrameClock.TimeScale = 0.25f;
        try
        {
            var view = Views.ShowView("Views", "Panel", "", isAddCommonDynamicPack: false)!;
            Views.CloseWindow(view);
            var closedAt = Views.mReleaseActionMap["views"];

            // Nine and a half seconds is still nine in whole seconds, which is not enough for
            // release.
            SweepAt(closedAt + 9.5);
            Assert.True(Views.mUIPacks.ContainsKey("views"), "released after 9 idle seconds");
            Assert.True(Views.mReleaseActionMap.ContainsKey("views"));

            // The last sweep left tickCt at 0, so 600 frames of 0.001 s use 0.6 s of the one
            // second gap and the final frame covers the other 0.4 s.
            SweepAt(closedAt + 10.5);
            Assert.False(Views.mUIPacks.ContainsKey("views"), "kept after 10 idle seconds");
            Assert.False(Views.mReleaseActionMap.ContainsKey("views"));
        }
        finally
        {
            // The scale is static, so it is put back even when an assertion fails.
            Platform.Engine.FrameClock.TimeScale = 1f;
        }
    }

    [Fact]
    public void Kept_common_and_association_packages_are_never_scheduled()
    {
        Views.AddUnloadPackName("aaaChat");
        Views.AddAssociationPackDic("aaaCommonDynamic", "v1");
        // Removal is refused here for different reasons: aaaChat is on the keep list,
        // aaaCommonDynamic has an association with v1, and the other two are kept without any
        // set-up.
        foreach (var name in new[] { "aaaChat", "common", "aaaCommonLoad", "aaaCommonDynamic" }) Views.RemovePack(name);
        Assert.Empty(Views.mReleaseActionMap);

        // Taking a name off the keep list schedules it at once, without another RemovePack.
        Views.RemoveUnloadPackName("aaaChat");
        Assert.True(Views.mReleaseActionMap.ContainsKey("aaachat"));

        // Dropping the last view of an association drops every association left empty and schedules it.
        Views.AddAssociationPackDic("Game", "v1");
        Views.AddAssociationPackDic("Game", "v2");
        // v1 was the sole record of aaacommondynamic, which is dropped and scheduled, while game
        // still has v2 and stays.
        Views.RemoveAssociationPack("v1");
        Assert.Equal(["game"], Views.associationPackDic.tKey);
        Assert.True(Views.mReleaseActionMap.ContainsKey("aaacommondynamic"));
        Assert.False(Views.mReleaseActionMap.ContainsKey("game"));
        // The package name is the part before the first underscore, lowered, which is how a view
        // key leads back to its package.
        Assert.Equal("aaacommondynamic", Views.GetPackageName("aaaCommonDynamic_x_y"));
    }

    [Fact]
    public void After_the_teardown_a_package_added_again_is_a_new_package_with_fresh_references()
    {
        Views.AddPack("aaaCommon");
        var old = Views.mUIPacks["aaacommon"]!;
        Views.ShowView("Views", "Panel", "");
        // Windows go first, while the manager still knows them; Dispose then empties its tables,
        // and the resource clear brings the counts to zero.
        Views.DestroyAllWindow();
        Views.Dispose();
        ResManager.Clear();
        Assert.Equal(0, References("aaacommon_fui"));
        Assert.Empty(Views.mReleaseActionMap);

        Views.AddPack("aaaCommon");
        var again = Views.mUIPacks["aaacommon"]!;
        Assert.NotSame(old, again);
        // The old package must be out of the toolkit, or its items could go on pointing at assets
        // whose references were cleared.
        Assert.True(old.IsRemoved);
        Assert.NotNull(((UiImage)((UiComponent)again.CreateObject("TY_TextTip")!).GetChild("bg")!).Texture);
        Assert.Equal(1, References("aaacommon_atlas0"));
    }

    [Fact]
    public void The_folder_scan_records_descriptions_and_resources_by_package()
    {
        var folder = Path.Combine(UStaticFuncs.ConfigSaveDir, "ui");
        Directory.CreateDirectory(folder);
        foreach (var f in new[] { "main_fui.bytes", "main_atlas0_res.ab", "chat_fui.bytes", "chat_fui.manifest" })
            File.WriteAllText(Path.Combine(folder, f), "");
        UIManager.LoadAbByOS();
        // The map key is the part before the first underscore with a capital first letter, so
        // main_fui.bytes and main_atlas0_res.ab both land under Main, one as description and one
        // as resource.
        Assert.Equal(Path.Combine(folder, "main_fui.bytes"), UIManager.abInfoMap["Main"].descUrl);
        Assert.Equal(Path.Combine(folder, "main_atlas0_res.ab"), UIManager.abInfoMap["Main"].resUrl);
        // Chat has a description and a manifest but no resource file, and the manifest is not
        // taken for one.
        Assert.Null(UIManager.abInfoMap["Chat"].resUrl);
    }

    [Fact]
    public void A_font_item_of_a_package_becomes_a_UI_font_until_the_package_goes()
    {
        var font = Font.FromBytes(File.ReadAllBytes(UiFonts.FindSystemFontFile()!), "cjk");
        // The loader answers one request, the asset prefix aaafont joined by an underscore to the
        // font's name, and gives null for the rest. The font is then registered under its name
        // without the prefix.
        var package = UiPackage.AddPackage(Utf8(File.ReadAllText(SampleFile("ui", "packages", "aaaFont.json"))), "aaafont",
            (string name, string _, System.Type type, out UiDestroyMethod method) =>
            {
                method = UiDestroyMethod.Unload;
                return name == "aaafont_SourceHanSansCN-Medium" && type == typeof(Font) ? font : null;
            });
        Assert.True(UiFonts.IsRegistered("SourceHanSansCN-Medium"));
        Assert.True(UiFonts.Get("SourceHanSansCN-Medium").HasGlyph('中'));
        UiPackage.RemovePackage(package.Id);
        Assert.False(UiFonts.IsRegistered("SourceHanSansCN-Medium"));
    }
}
