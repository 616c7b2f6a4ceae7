namespace Lintas.Platform;

/// <summary>
/// Arrays for meshes that live as long as what they belong to (a tile's track, roads, buildings).
/// Ones of a few kilobytes and more go to the pinned heap: they are made in bulk on a worker while
/// the game runs, and there a collection neither copies them from generation to generation (the
/// pause that would stop the main thread) nor counts them towards starting the next one. The
/// renderer copies them to the GPU as they are. Small ones stay on the ordinary heap.
/// </summary>
public static class MeshArrays
{
    /// <summary>Bytes from which an array goes to the pinned heap.</summary>
    public const int PinnedFrom = 4096;

    public static T[] New<T>(int length) where T : unmanaged =>
        length == 0 ? [] : (long)length * System.Runtime.CompilerServices.Unsafe.SizeOf<T>() >= PinnedFrom ? GC.AllocateArray<T>(length, pinned: true) : new T[length];

    /// <summary>The list's items in a new array made by <see cref="New{T}"/>.</summary>
    public static T[] ToArray<T>(List<T> list) where T : unmanaged
    {
        var a = New<T>(list.Count);
        list.CopyTo(a);
        return a;
    }
}
