using Lintas.Platform;

namespace Lintas.Rail;

/// <summary>Marks a station stop in the scene; nothing reads it yet.</summary>
public sealed class StationStop : Behaviour
{
    public bool braking;
}
