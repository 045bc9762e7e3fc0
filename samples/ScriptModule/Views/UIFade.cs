using Platform.UI;

/// <summary>The common fade between screens: it darkens when opened and clears when shown again.</summary>
public class UIFade : ViewScript
{
    protected override void OnCreate() => View?.GetTransition("fadeIn")?.Play();

    protected override void OnArgument() => View?.GetTransition("fadeOut")?.Play();
}
