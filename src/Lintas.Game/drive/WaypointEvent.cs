using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>What a passenger figure does on reaching a waypoint.</summary>
public enum PathAction { Sit, Run, Hilang, PlaySound, Idle, Move }

/// <summary>Authored on a waypoint of a path: the figure that reaches it does <see cref="action"/>.</summary>
public sealed class WaypointEvent : Component
{
    public PathAction action;
}
