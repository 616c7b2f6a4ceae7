using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>Marks an arrival point of a tile data object; the tile change reads its pose. No behaviour.</summary>
public sealed class TeleportPoint : Component
{
}
