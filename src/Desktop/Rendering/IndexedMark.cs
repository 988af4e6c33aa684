using System.Runtime.InteropServices;

namespace Wobblepot.Desktop.Rendering;

/// <summary>
/// What an uploaded mesh keeps in its index pointer. The window library draws a mesh indexed only
/// while that pointer is set, but reads the indices from the GPU's copy; so rather than a second
/// copy of every mesh's corners held on our side to the end, each uploaded mesh points here.
/// It is never freed, and never handed to the library to free.
/// </summary>
internal static unsafe class IndexedMark
{
    public static readonly ushort* Pointer = (ushort*)NativeMemory.AllocZeroed(sizeof(ushort));
}
