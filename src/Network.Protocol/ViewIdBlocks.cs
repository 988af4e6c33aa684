namespace Wobblepot.Network.Protocol;

/// <summary>
/// View ids come in blocks of <see cref="Size"/>. Block 0 (ids 1 ... Size-1) belongs to objects
/// placed in a scene, which every client numbers alike. Each player in a room gets a block of its
/// own from the server (block b: b*Size+1 ... (b+1)*Size-1) for the objects it spawns. Blocks are
/// small numbers the server reuses once their holder has left, so ids never run out however often
/// players come and go.
/// </summary>
public static class ViewIdBlocks
{
    public const int Size = 10000;

    /// <summary>Largest block number; the server never hands out more blocks than a room has seats.</summary>
    public const int MaxBlock = int.MaxValue / Size - 1;

    /// <summary>The block a view id lies in.</summary>
    public static int BlockOf(int viewId) => viewId / Size;

    /// <summary>Whether the id is a scene object's id.</summary>
    public static bool IsSceneId(int viewId) => viewId > 0 && viewId < Size;

    /// <summary>Whether the id lies in block <paramref name="block"/> (and is not the block's unused first number).</summary>
    public static bool InBlock(int viewId, int block) =>
        block > 0 && block <= MaxBlock && viewId > block * Size && viewId < (block + 1) * Size;
}
