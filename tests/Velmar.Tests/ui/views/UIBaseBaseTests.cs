/*
 * Checks when a view counts as valid, taking one panel through hidden, unplaced and disposed
 * states in an order where each step changes one condition.
 */
using System.Text;
using Platform.Engine;
using Platform.UI;

namespace Velmar.Tests.ui.views;

public class UIBaseBaseTests
{
    private sealed class View : UIBaseBase
    {
        public View(UiComponent? main) => _mainView = main;
    }

    private const string Package = """
    { "id": "vp", "name": "Views", "items": [ { "id": "v", "type": "component", "name": "Panel", "width": 100, "height": 100 } ] }
    """;

    [Fact]
    public void A_view_is_valid_while_its_object_lives_and_is_active_or_placed_on_the_root()
    {
        using var p = HeadlessPlayer.Start();
        UiPackage.AddPackage(Encoding.UTF8.GetBytes(Package), "Views", null);
        Assert.False(new View(null).IsValid());

        var main = (UiComponent)UiPackage.CreateObject("Views", "Panel")!;
        var view = new View(main);
        Assert.True(view.IsValid()); // active, not yet placed

        UiRoot.Instance.AddChild(main);
        main.DisplayObject.SceneObject.SetActive(false);
        Assert.True(view.IsValid()); // hidden but still on the root

        // The object is still inactive here, so leaving the root removes the last condition that
        // kept the view valid.
        main.RemoveFromParent();
        Assert.False(view.IsValid());

        // Active again, the view would be valid by itself, so the false below comes from the
        // disposal.
        main.DisplayObject.SceneObject.SetActive(true);
        main.Dispose();
        Assert.False(view.IsValid());
    }
}
