/// <summary>A list of service objects, some of them made on first request.</summary>
public interface IContext
{
    T? GetService<T>() where T : class;

    void AddService(object service);

    void RemoveService(object service);

    void ReplaceService<T>(T newService) where T : class;
}
