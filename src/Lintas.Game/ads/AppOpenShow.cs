using System.Collections;
using Lintas.Platform;

namespace Lintas.Ads;

/// <summary>
/// The splash at start: covers the screen, shows an app-open ad after five seconds if one has loaded
/// by then, and fades away. One object survives for the whole run; later copies (the first scene
/// loaded again) start one more ad load and remove themselves.
/// </summary>
public sealed class AppOpenShow : Behaviour
{
    /// <summary>The splash sequence has not run yet.</summary>
    public bool firstOpen = true;

    public static AppOpenShow? instance;

    /// <summary>The splash picture over the screen.</summary>
    public Image? SplashScreen;

    internal static void ResetForTests() => instance = null;

    protected override void Awake()
    {
        if (firstOpen) AppOpenAdManager.Instance.LoadAd();
        Engine.DontDestroyOnLoad(GameObject);
        if (instance is null || instance.IsDestroyed) instance = this;
        else Destroy(GameObject);
    }

    protected override void Start()
    {
        if (instance != this) return; // a copy on its way out runs no sequence
        StartRoutine(ScreenFadeOut(1.5f));
    }

    public IEnumerator ScreenFadeOut(float speed)
    {
        if (!firstOpen) yield break;
        yield return new WaitForSeconds(5f);
        // An ad before the privacy choice would defeat the choice: on a first launch the splash
        // fades straight to the privacy panel.
        if (GDPR.ConsentSettled) AppOpenAdManager.Instance.ShowAdIfAvailable();
        if (SplashScreen is not null)
        {
            var color = SplashScreen.Color;
            float alpha = color.A / 255f;
            while (alpha > 0f)
            {
                alpha -= Engine.Time.DeltaTime * speed;
                SplashScreen.Color = color.WithAlpha((byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255));
                yield return null;
            }
        }
        firstOpen = false;
    }
}

/// <summary>Grows (or shrinks) a splash element toward its target scale.</summary>
public sealed class SplashScreen : Behaviour
{
    public System.Numerics.Vector3 targetScale = System.Numerics.Vector3.One;
    public float transitionSpeed = 1f;

    protected override void Update() =>
        Transform.LocalScale = GameMath.MoveTowards(Transform.LocalScale, targetScale, transitionSpeed * Engine.Time.DeltaTime);
}

/// <summary>Makes a whole group follow the alpha of one image, so the splash's title fades with its picture.</summary>
public sealed class AlphaFollow : Behaviour
{
    public Image? Source;
    public CanvasGroup? Group;

    protected override void LateUpdate()
    {
        if (Source is null || Group is null) return;
        Group.Alpha = Source.Color.A / 255f;
        if (Group.Alpha <= 0f) GameObject.SetActive(false);
    }
}
