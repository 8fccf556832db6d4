namespace Engine.Core;

/// <summary>
/// Lists lent out for the length of one call and taken back empty, so that work done often (a destroy, a
/// search) keeps reusing the same few lists; a call nested in another rents a list of its own.
/// </summary>
internal sealed class ListRental<T>
{
    private readonly Stack<List<T>> _free = new();

    public List<T> Rent() => _free.Count > 0 ? _free.Pop() : new List<T>();

    /// <summary>Takes the list back, emptied so that it holds nothing alive.</summary>
    public void Return(List<T> list)
    {
        list.Clear();
        _free.Push(list);
    }
}
