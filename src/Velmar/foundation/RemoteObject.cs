/// <summary>An object passed by reference; answers a greeting.</summary>
public class RemoteObject : MarshalByRefObject
{
    public virtual string Execute(string name)
    {
        Console.Out.WriteLine(name);
        return "Hello," + name;
    }
}
