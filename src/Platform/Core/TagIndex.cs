namespace Wobblepot.Platform.Core;

/// <summary>
/// The world's objects by tag, each list in creation order, so a search by tag walks only the
/// objects that carry it, however many others the world holds. An object joins its tag's list
/// when it gets the tag and leaves it when the tag changes; destroyed objects are dropped when the
/// world compacts. Untagged objects are not listed (nothing searches for them often).
/// </summary>
internal sealed class TagIndex
{
    private readonly Dictionary<string, List<GameObject>> _byTag = new(StringComparer.Ordinal);

    public static bool Indexed(string tag) => tag != GameObject.Untagged;

    /// <summary>The objects that carry <paramref name="tag"/> (destroyed ones may linger until the next compaction); null when none ever did.</summary>
    public List<GameObject>? Of(string tag) => _byTag.GetValueOrDefault(tag);

    public void Changed(GameObject go, string oldTag, string newTag)
    {
        if (Indexed(oldTag) && _byTag.TryGetValue(oldTag, out var old)) old.Remove(go);
        if (!Indexed(newTag)) return;
        if (!_byTag.TryGetValue(newTag, out var list)) _byTag[newTag] = list = new List<GameObject>();
        // Ids grow with creation, so the usual case appends.
        var at = list.Count;
        while (at > 0 && list[at - 1].Id > go.Id) at--;
        list.Insert(at, go);
    }

    public void Compact()
    {
        foreach (var list in _byTag.Values) list.RemoveAll(o => o.IsDestroyed);
    }
}
