/// <summary>The kind of background music the script module says is on.</summary>
public enum MusicBG
{
    None = 0,
    Main = 1,
    Mountain = 2,
    Elite = 3,
    HenNian = 4,
}
