/// <summary>A node of <see cref="LinkNode{T}"/>: setting a neighbour links it back to this node.</summary>
public class Node<T>
{
    public T data;
    public Node<T>? preNode;
    public Node<T>? nextNode;

    public Node(T data) => this.data = data;

    public T Data => data;

    internal Node<T>? PreNode
    {
        get => preNode;
        set
        {
            preNode = value;
            if (value != null) value.nextNode = this;
        }
    }

    internal Node<T>? NextNode
    {
        get => nextNode;
        set
        {
            nextNode = value;
            if (value != null) value.preNode = this;
        }
    }
}
