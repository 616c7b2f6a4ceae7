using System.Collections;
using Lintas.Platform;

namespace Lintas.Drive;

public sealed partial class GameManager
{
    /// <summary>Routine: the fade image jumps to opaque and clears at <paramref name="speed"/> alpha a second.</summary>
    public IEnumerator ScreenFadeOut(float speed)
    {
        if (screenFade is null) yield break;
        float alpha = 1f;
        Apply(alpha);
        while (alpha > 0f)
        {
            alpha -= Engine.Time.DeltaTime * speed;
            Apply(alpha);
            yield return null;
        }
    }

    /// <summary>Routine: the fade image jumps to clear and darkens at <paramref name="speed"/> alpha a second.</summary>
    public IEnumerator ScreenFadeIn(float speed)
    {
        if (screenFade is null) yield break;
        float alpha = 0f;
        Apply(alpha);
        while (alpha < 1f)
        {
            alpha += Engine.Time.DeltaTime * speed;
            Apply(alpha);
            yield return null;
        }
    }

    void Apply(float alpha)
    {
        // Overshoot past 0 or 1 is allowed by the fade; the colour holds only what can be shown.
        screenFade!.Color = screenFade.Color.WithAlpha((byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255));
    }
}
