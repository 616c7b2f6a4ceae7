using System.Numerics;
using Lintas.Drive;
using Lintas.Platform;

namespace Lintas.Control;

/// <summary>
/// A winch on its winch point (an object with a line renderer): a click on an object tagged "Spion"
/// makes the cable fast to it; then, every physics step, holding <see cref="ReelKey"/> pulls the
/// body toward the anchor and shortens the cable to the distance, holding <see cref="PayOutKey"/>
/// lengthens it, and a cable pulled past its length pulls back with twice the force; a slack cable
/// pulls nothing. <see cref="ReleaseKey"/> lets go, as does the anchor being destroyed (its tile
/// unloading). The keys are clear of the driving keys (W A S D, Space, the arrows) and the mouse
/// button only picks. Main thread.
/// </summary>
public sealed class winchScript : Behaviour
{
    public const Key ReelKey = Key.G, PayOutKey = Key.T, ReleaseKey = Key.Y;
    public const PadButton ReelButton = PadButton.X, PayOutButton = PadButton.Y;
    /// <summary>The first controller's A (button 0).</summary>
    const string ReleaseButtonName = "joystick 1 button 0";

    public Camera? currentCamera;
    public int winchForce = 10000;
    /// <summary>Cable paid out per physics step is this ÷ 80.</summary>
    public float lowerSpeed = 4f;
    public Transform? anchor;
    public LineRenderer? lineRenderer;
    /// <summary>The cable's length.</summary>
    public float lastDistance;
    public Rigidbody? playerRB;

    /// <summary>A release seen in a frame, used by the next physics step (a frame may hold none).</summary>
    bool _releasePressed;
    bool _reeling;
    /// <summary>The pulled vehicle's own colliders: a click through its windscreen goes past them.</summary>
    readonly List<Collider> _own = new();
    int _loggedMetre = -1;

    /// <summary>True while the cable is fast to an anchor.</summary>
    public bool Attached => anchor is not null;

    protected override void Start()
    {
        var main = Engine.FindWithTag(Tags.MainCamera);
        currentCamera ??= main?.GetComponent<Camera>() ?? main?.GetComponentInChildren<Camera>();
        lineRenderer ??= GetComponent<LineRenderer>();
        if (playerRB is not null) _own.AddRange(playerRB.GameObject.GetComponentsInChildren<Collider>());
        if (lineRenderer is not null)
        {
            lineRenderer.PositionCount = 2;
            lineRenderer.Enabled = false;
        }
    }

    protected override void Update()
    {
        var input = Engine.Input;
        if (AnchorGone()) Detach("anchor gone");
        if (anchor is not null)
        {
            if (input.GetKeyDown(ReleaseKey) || input.GetButtonDown(ReleaseButtonName)) _releasePressed = true;
            return;
        }
        if (!input.GetMouseButtonDown(0) || currentCamera is null) return;
        // A click on an on-screen control is the control's, not a pick in the world.
        if (Engine.EventSystem.IsPointerOverGameObject()) return;
        var p = input.MousePosition;
        var ray = currentCamera.ScreenPointToRay(new Vector3(p.X, p.Y, 0f));
        if (!Engine.Physics.Raycast(ray.Origin, ray.Direction, out var hit, float.PositiveInfinity, PhysicsWorld.AllLayers, QueryTriggers.Ignore, _own)) return;
        if (!hit.Collider.CompareTag(Tags.Spion)) return;
        Attach(hit.Collider.Transform);
    }

    /// <summary>Makes the cable fast to <paramref name="target"/> at its present distance; nothing while already attached.</summary>
    public void Attach(Transform target)
    {
        if (anchor is not null) return;
        anchor = target;
        lastDistance = Vector3.Distance(Transform.Position, target.Position);
        _releasePressed = false;
        if (lineRenderer is not null)
        {
            SetLine();
            lineRenderer.Enabled = true;
        }
        Engine.Log.Debug("winch: attached to '" + target.Name + "'.");
    }

    protected override void FixedUpdate()
    {
        if (anchor is null) return;
        if (AnchorGone())
        {
            Detach("anchor gone");
            return;
        }
        SetLine();
        var from = Transform.Position;
        var to = anchor.Position - from;
        float d = to.Length();
        var n = d > 1e-4f ? to / d : Vector3.Zero;
        var input = Engine.Input;
        var pad = input.GetPad(0);
        bool reel = input.GetKey(ReelKey) || pad.IsDown((int)ReelButton);
        if (reel)
        {
            if (!_reeling) Engine.Log.Debug("raise");
            playerRB?.AddForce(n * winchForce);
            lastDistance = d;
        }
        else if (d > lastDistance) playerRB?.AddForce(n * (winchForce * 2f));
        _reeling = reel;
        if (input.GetKey(PayOutKey) || pad.IsDown((int)PayOutButton))
        {
            lastDistance += lowerSpeed / 80f;
            // One line a metre of cable, not one a step.
            int metre = (int)lastDistance;
            if (metre != _loggedMetre)
            {
                _loggedMetre = metre;
                Engine.Log.Debug("winch: cable " + metre + " m");
            }
        }
        if (_releasePressed) Detach("break");
    }

    void SetLine()
    {
        if (lineRenderer is null || anchor is null) return;
        lineRenderer.SetPosition(0, anchor.Position);
        lineRenderer.SetPosition(1, Transform.Position);
    }

    bool AnchorGone() => anchor is not null && (anchor.GameObject.IsDestroyed || !anchor.GameObject.ActiveInHierarchy);

    void Detach(string why)
    {
        Engine.Log.Debug(why);
        anchor = null;
        _releasePressed = false;
        _reeling = false;
        if (lineRenderer is not null) lineRenderer.Enabled = false;
    }
}
