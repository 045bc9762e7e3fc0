/// <summary>Extensions on texts.</summary>
public static partial class ExtensionMethod
{
    /// <summary>The text in the UI toolkit's colour markup "[color=#…]…[/color]"; unchanged without a colour.</summary>
    public static string ApeendColor(this string str, string? color) =>
        string.IsNullOrEmpty(color) ? str : "[color=#" + color + "]" + str + "[/color]";
}
