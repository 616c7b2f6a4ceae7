/*
 * Keeps wheels, anti-roll bars and vehicle controllers gathered into one WheelGroup per rigid body
 * and runs those groups around the simulation step. The Add methods attach a part at once if its
 * body can be found, or else leave it pending; StepWheels retries the pending ones before it steps
 * the groups, and FinishWheels completes them after the simulation. A group enters the list with
 * its first part and leaves it when its last is removed.
 */
using System.Numerics;

namespace Lintas.Platform;

public sealed partial class PhysicsWorld
{
    // Wheels, bars and vehicles whose body is not in the world yet; tried again each step.
    readonly List<WheelCollider> _pendingWheels = new();
    readonly List<AntiRollBar> _pendingBars = new();
    readonly List<VehicleController> _pendingVehicles = new();
    /// <summary>
    /// Unordered; each group's ListIndex is its place here, which GroupOf and DropIfEmpty must keep
    /// true.
    /// </summary>
    readonly List<WheelGroup> _wheelGroups = new();

    /// <summary>Bodies with wheels, bars or a vehicle controller.</summary>
    public int WheeledBodyCount => _wheelGroups.Count;

    /// <summary>
    /// Adding a wheel that is already attached or pending does nothing, so a repeated call cannot
    /// list it twice.
    /// </summary>
    internal void AddWheel(WheelCollider wheel)
    {
        if (wheel.Group is not null || _pendingWheels.Contains(wheel)) return;
        if (!AttachWheel(wheel)) _pendingWheels.Add(wheel);
    }

    /// <summary>
    /// Works for a pending wheel as well as an attached one; a wheel in neither state is left as it
    /// is.
    /// </summary>
    internal void RemoveWheel(WheelCollider wheel)
    {
        _pendingWheels.Remove(wheel);
        if (wheel.Group is not { } g) return;
        g.Wheels.Remove(wheel);
        // What it held up may fall now.
        if (g.Body.Registered && g.Body.BodyType == RigidbodyType.Dynamic) g.Body.Activate();
        wheel.Group = null;
        wheel.Body = null;
        wheel.IsGrounded = false;
        // Comes after the wheel has left the group, or the group would not yet count as empty.
        DropIfEmpty(g);
    }

    internal void AddAntiRollBar(AntiRollBar bar)
    {
        if (bar.Group is not null || _pendingBars.Contains(bar)) return;
        if (!AttachBar(bar)) _pendingBars.Add(bar);
    }

    internal void RemoveAntiRollBar(AntiRollBar bar)
    {
        _pendingBars.Remove(bar);
        if (bar.Group is not { } g) return;
        g.Bars.Remove(bar);
        bar.Group = null;
        DropIfEmpty(g);
    }

    internal void AddVehicle(VehicleController vehicle)
    {
        if (vehicle.Group is not null || _pendingVehicles.Contains(vehicle)) return;
        if (!AttachVehicle(vehicle)) _pendingVehicles.Add(vehicle);
    }

    internal void RemoveVehicle(VehicleController vehicle)
    {
        _pendingVehicles.Remove(vehicle);
        if (vehicle.Group is not { } g) return;
        // A later vehicle on the same body may have taken the place, and removing the older one
        // must not clear it.
        if (g.Controller == vehicle) g.Controller = null;
        vehicle.Group = null;
        DropIfEmpty(g);
    }

    /// <summary>
    /// Returns false, changing nothing, when no rigid body is found on the way up; the caller then
    /// keeps the wheel pending.
    /// </summary>
    bool AttachWheel(WheelCollider wheel)
    {
        var rb = wheel.GetComponentInParent<Rigidbody>();
        if (rb is null) return false;
        var g = GroupOf(rb);
        wheel.Group = g;
        wheel.Body = rb;
        // Where it sits on the body now; the steps keep it up to date if code moves it.
        wheel.Mount = Vector3.Transform(wheel.Transform.Position - rb.Transform.Position, Quaternion.Inverse(rb.Transform.Rotation));
        // NaN equals no number, so no real position can match this as the one the mount was worked
        // out from.
        wheel.MountSource = new(float.NaN);
        g.Wheels.Add(wheel);
        if (rb.Registered && rb.BodyType == RigidbodyType.Dynamic) rb.Activate();
        return true;
    }

    bool AttachBar(AntiRollBar bar)
    {
        var rb = bar.GetComponentInParent<Rigidbody>();
        if (rb is null) return false;
        var g = GroupOf(rb);
        bar.Group = g;
        g.Bars.Add(bar);
        return true;
    }

    /// <summary>
    /// Looks on the vehicle's own object only, whereas wheels and bars also search the parents.
    /// </summary>
    bool AttachVehicle(VehicleController vehicle)
    {
        var rb = vehicle.GetComponent<Rigidbody>();
        if (rb is null) return false;
        var g = GroupOf(rb);
        vehicle.Group = g;
        g.Controller = vehicle;
        return true;
    }

    /// <summary>
    /// Reuses the body's group even after it was dropped from the list; a negative ListIndex means
    /// it has to be listed again.
    /// </summary>
    WheelGroup GroupOf(Rigidbody rb)
    {
        var g = rb.WheelGroup ??= new WheelGroup(rb);
        if (g.ListIndex < 0)
        {
            g.ListIndex = _wheelGroups.Count;
            _wheelGroups.Add(g);
        }
        return g;
    }

    void DropIfEmpty(WheelGroup g)
    {
        if (!g.IsEmpty || g.ListIndex < 0) return;
        // Removes without shifting: the last group moves into the gap. Dropping index 1 of 4 puts
        // the group from index 3 at 1.
        int i = g.ListIndex, last = _wheelGroups.Count - 1;
        _wheelGroups[i] = _wheelGroups[last];
        _wheelGroups[i].ListIndex = i;
        _wheelGroups.RemoveAt(last);
        // Set last, because when the group is itself the last entry the lines above write its old
        // index back.
        g.ListIndex = -1;
    }

    /// <summary>
    /// Walks backwards, so that removing an entry shifts only those already tried.
    /// </summary>
    void AttachPending()
    {
        for (int i = _pendingWheels.Count - 1; i >= 0; i--)
            if (AttachWheel(_pendingWheels[i])) _pendingWheels.RemoveAt(i);
        for (int i = _pendingBars.Count - 1; i >= 0; i--)
            if (AttachBar(_pendingBars[i])) _pendingBars.RemoveAt(i);
        for (int i = _pendingVehicles.Count - 1; i >= 0; i--)
            if (AttachVehicle(_pendingVehicles[i])) _pendingVehicles.RemoveAt(i);
    }

    /// <summary>Vehicles take their inputs and wheels push their bodies, just before the simulation step.</summary>
    void StepWheels(float dt)
    {
        // Attaching comes first, so a part whose body has just appeared takes part in this very
        // step.
        if (_pendingWheels.Count + _pendingBars.Count + _pendingVehicles.Count > 0) AttachPending();
        for (int i = 0; i < _wheelGroups.Count; i++) _wheelGroups[i].BeforeStep(this, dt);
    }

    /// <summary>Wheels turn by their spin and vehicles update their readings, after the simulation step.</summary>
    void FinishWheels(float dt)
    {
        for (int i = 0; i < _wheelGroups.Count; i++) _wheelGroups[i].AfterStep(dt);
    }
}
