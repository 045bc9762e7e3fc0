using Platform.Sdk;

/// <summary>Hears where the ads SDK places the user: inside the EU without consent given, the SDK's consent dialog is shown.</summary>
public class GetLocationListener
{
    public void didGetUserLocation(AdUserLocation location)
    {
        if (location == AdUserLocation.InEU && AdsSdk.ConsentLevel == AdConsentLevel.Unknown) AdsSdk.ShowConsentDialog();
    }
}
