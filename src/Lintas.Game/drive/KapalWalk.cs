using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>
/// A ferry's ramps, engine sound and horn, called by the events of its path: it sails with the
/// rear ramp closed and lets the player's vehicle off at the far landing.
/// </summary>
public sealed class KapalWalk : Behaviour
{
    public const string OpenState = "Buka", CloseState = "Tutup";
    public GameObject? player;
    /// <summary>The driving scene the vehicle returns to, so unloading the ferry's tile does not take it.</summary>
    public string drivingScene = "Play";
    public AudioSource? audioSource;
    public AudioClip? hornClip;
    public Animator? animPintuBelakang, animPintuDepan;

    DrivenVehicle? _driven;

    protected override void Start()
    {
        _driven = DrivenVehicle.Of(Engine);
        if (_driven is null) player = Engine.FindWithTag(Tags.Player);
        else
        {
            _driven.Changed += OnDrivenChanged;
            OnDrivenChanged(_driven);
        }
        animPintuBelakang?.Play(OpenState);
    }

    protected override void OnDestroy()
    {
        if (_driven is not null) _driven.Changed -= OnDrivenChanged;
    }

    void OnDrivenChanged(DrivenVehicle driven) => player = driven.Vehicle;

    public void TutupPintu()
    {
        animPintuBelakang?.Play(CloseState);
        audioSource?.Play();
        ferryHorn();
    }

    public void BukaPintu()
    {
        animPintuDepan?.Play(OpenState);
        audioSource?.Stop();
        ferryHorn();
        if (player is null || player.IsDestroyed) return;
        player.Transform.SetParent(null, worldPositionStays: true);
        var driving = Engine.Scenes.GetScene(drivingScene);
        if (driving is not null) Engine.Scenes.MoveGameObjectToScene(player, driving);
        else Engine.Log.Warning($"KapalWalk on '{Name}': no scene \"{drivingScene}\"; the vehicle stays in '{player.Scene.Name}'.");
        player.GetComponent<IFerryPassenger>()?.Release();
    }

    public void ferryHorn() => audioSource?.PlayOneShot(hornClip);
}
