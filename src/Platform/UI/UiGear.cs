using System.Numerics;
using Platform.Engine;

namespace Platform.UI;

/// <summary>What a controller switches on an object.</summary>
public enum UiGearKind
{
    /// <summary>Shown only on the listed pages.</summary>
    Display,
    Position,
    Size,
    Alpha,
    Color,
    Text,
    Icon,
}

/// <summary>One property of one object following a controller: a value per page, and one for the other pages.</summary>
internal sealed class UiGear
{
    public UiGear(UiController controller, UiGearKind kind)
    {
        Controller = controller;
        Kind = kind;
    }

    public UiController Controller { get; }
    public UiGearKind Kind { get; }

    /// <summary>Display: the pages (by index) on which the object shows.</summary>
    public readonly HashSet<int> Pages = new();

    public readonly Dictionary<int, object> Values = new();
    public object? Default;

    public void Apply(UiObject target)
    {
        var page = Controller.SelectedIndex;
        if (Kind == UiGearKind.Display)
        {
            var hidden = !Pages.Contains(page);
            if (target.GearHidden != hidden)
            {
                target.GearHidden = hidden;
                target.Parent?.ChildStateChanged(target);
            }
            return;
        }
        var value = Values.TryGetValue(page, out var v) ? v : Default;
        if (value == null) return;
        switch (Kind)
        {
            case UiGearKind.Position: var p = (Vector2)value; target.SetPosition(p.X, p.Y); break;
            case UiGearKind.Size: var s = (Vector2)value; target.SetSize(s.X, s.Y); break;
            case UiGearKind.Alpha: target.Alpha = (float)value; break;
            case UiGearKind.Color:
                switch (target)
                {
                    case UiImage i: i.Color = (Color)value; break;
                    case UiTextField t: t.Color = (Color)value; break;
                    case UiGraph g: g.FillColor = (Color)value; break;
                    case UiLabel l: l.TitleColor = (Color)value; break;
                }
                break;
            case UiGearKind.Text: target.Text = (string)value; break;
            case UiGearKind.Icon: target.Icon = (string)value; break;
        }
    }
}
