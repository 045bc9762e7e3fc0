using Platform.Engine;

/// <summary>An empty scene component kept for scenes that still carry it.</summary>
#pragma warning disable CS8981 // the scene documents name the type so
public class fmodplay : Behaviour
{
    private void playsound(string path) { }
}
#pragma warning restore CS8981
