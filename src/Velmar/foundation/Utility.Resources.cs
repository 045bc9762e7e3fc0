public static partial class Utility
{
    /// <summary>The asset of type T at the path, through the resource API (one reference on the key).</summary>
    public static T Load<T>(string path) where T : class => ResManager.GetResource<T>(path);
}
