/// <summary>
/// A circular doubly linked list: the last node's next is the first. <see cref="GetRandomNode"/> walks the
/// ring from where its previous call stopped.
/// </summary>
public class LinkNode<T>
{
    public Node<T>? head;
    public Node<T>? current;
    public int count;

    public LinkNode() { }

    public LinkNode(T[] items)
    {
        foreach (var item in items) Add(item);
    }

    public LinkNode(List<T> items)
    {
        foreach (var item in items) Add(item);
    }

    public T this[int index] => GetEle(index);

    /// <summary>The element counter; setting it changes nothing else.</summary>
    public int Count
    {
        get => count;
        set => count = value;
    }

    public int GetLength() => count;

    public bool IsEmpty() => head == null;

    public int Add(T item)
    {
        var node = new Node<T>(item);
        if (head != null)
        {
            var last = head;
            while (last.NextNode != head && last.NextNode != null) last = last.NextNode;
            last.NextNode = node;
        }
        else
        {
            head = node;
        }
        node.NextNode = head;
        count++;
        return count;
    }

    /// <summary>Places <paramref name="item"/> before position <paramref name="index"/>; the count appends.</summary>
    public void Insert(T item, int index)
    {
        if (head == null || index == count)
        {
            Add(item);
            return;
        }
        if (index < 0 || index > count) throw new ArgumentOutOfRangeException(nameof(index));
        var at = NodeAt(index);
        var node = new Node<T>(item);
        var before = at.PreNode!;
        before.NextNode = node;
        node.NextNode = at;
        if (index == 0) head = node;
        count++;
    }

    public T Delete(int index)
    {
        if (head == null || index < 0 || index >= count) throw new ArgumentOutOfRangeException(nameof(index));
        var node = NodeAt(index);
        if (node.NextNode == node || count == 1)
        {
            head = null;
            current = null;
            count = 0;
            return node.data;
        }
        var next = node.NextNode!;
        node.PreNode!.NextNode = next;
        if (node == head) head = next;
        // A walk that stood on the removed node goes on from its successor, never from a detached node.
        if (node == current) current = next;
        node.preNode = node.nextNode = null;
        count--;
        return node.data;
    }

    public T GetEle(int index)
    {
        if (head == null || index < 0) throw new ArgumentOutOfRangeException(nameof(index));
        return NodeAt(index).data;
    }

    private Node<T> NodeAt(int index)
    {
        var n = head!;
        for (var i = 0; i < index; i++) n = n.NextNode!;
        return n;
    }

    /// <summary>The position of the first element equal to <paramref name="item"/>; -1 when none or empty.</summary>
    public int Locate(T item)
    {
        if (head == null) return -1;
        var n = head;
        for (var i = 0; i < count; i++)
        {
            if (EqualityComparer<T>.Default.Equals(n.data, item)) return i;
            n = n.NextNode!;
            if (n == head) break;
        }
        return -1;
    }

    public void Clear()
    {
        head = null;
        current = null;
        count = 0;
    }

    /// <summary>Moves 1 to count − 1 nodes on from the last position and returns that element.</summary>
    public T GetRandomNode()
    {
        if (count == 0 || head == null) throw new NullReferenceException("LinkNode.count = 0,请填充LinkNode");
        var rand = new Random(Environment.TickCount);
        var step = count == 1 ? 1 : rand.Next(1, count);
        current ??= head;
        for (var i = 0; i < step; i++) current = current.NextNode!;
        return current.data;
    }
}
