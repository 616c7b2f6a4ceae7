using Lintas.Platform;

namespace Lintas.Control;

/// <summary>
/// A one-button wiper switch for a vehicle without the full wiper rig: switching on starts both
/// arms' animations and the wiper sound, switching off stops them where the arms stand and
/// silences it. Starts off. Main thread.
/// </summary>
#pragma warning disable CS8981 // the switch keeps the name the wiper button's scenes know it by
public sealed class wiper : Behaviour
#pragma warning restore CS8981
{
    public GameObject? Wiper1, Wiper2, Suara;
    public Animator? sapi1, sapi2;
    public bool isWiper;

    protected override void Start()
    {
        sapi1 = Wiper1?.GetComponent<Animator>();
        sapi2 = Wiper2?.GetComponent<Animator>();
        Apply();
    }

    /// <summary>The wiper button: flips the switch.</summary>
    public void TombolWiper()
    {
        isWiper = !isWiper;
        Apply();
    }

    void Apply()
    {
        if (sapi1 is not null) sapi1.Enabled = isWiper;
        if (sapi2 is not null) sapi2.Enabled = isWiper;
        Suara?.SetActive(isWiper);
    }
}
