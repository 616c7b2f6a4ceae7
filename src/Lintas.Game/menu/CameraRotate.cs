using System.Collections;
using System.Numerics;
using Lintas.Platform;

namespace Lintas.Menu;

/// <summary>A pivot that buttons turn 40° right or left in 2° steps a frame, and back to straight ahead.</summary>
public sealed class CameraRotate : Behaviour
{
    public const int Steps = 20;
    public const float StepDegrees = 2f;

    public bool isRotating;

    public void KeKanan() => StartRoutine(KeKanan(true));
    public void NoKanan() => StartRoutine(KeKanan(false));
    public void KeKiri() => StartRoutine(KeKiri(true));
    public void NoKiri() => StartRoutine(KeKiri(false));

    public IEnumerator KeKanan(bool isLeft) => isLeft ? Turn(StepDegrees) : Return(-StepDegrees);

    public IEnumerator KeKiri(bool isLeft) => isLeft ? Turn(-StepDegrees) : Return(StepDegrees);

    IEnumerator Turn(float step)
    {
        isRotating = true;
        for (int i = 0; i < Steps; i++)
        {
            Transform.Rotate(Vector3.UnitY, step, Space.Self);
            yield return null;
        }
        isRotating = false;
    }

    IEnumerator Return(float step)
    {
        isRotating = true;
        for (int i = 0; i < Steps; i++)
        {
            if (WholeYaw == 0) break;
            Transform.Rotate(Vector3.UnitY, step, Space.Self);
            yield return null;
        }
        isRotating = false;
    }

    /// <summary>The whole-degree part of the local yaw in 0..360.</summary>
    public int WholeYaw
    {
        get
        {
            float yaw = GameMath.Repeat(Transform.LocalEulerAngles.Y, 360f);
            // A yaw a hair under a whole degree is that degree, not the one below.
            int whole = (int)MathF.Floor(yaw + 1e-3f);
            return whole >= 360 ? 0 : whole;
        }
    }
}
