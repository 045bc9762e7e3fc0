/// <summary>A plain holder of update lists, one per source folder; the host creates none.</summary>
public class AddressableObject
{
    public List<List<string>> _updateList = new(AddressableUpdater.sourceDirs.Length);
}
