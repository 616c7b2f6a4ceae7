using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>
/// Flashes a label by showing and hiding it every <see cref="waktu"/> seconds. The label must be
/// another object than this one: hiding this object would stop the flashing with it.
/// </summary>
public sealed class Blinker : Behaviour
{
    public GameObject? flashing_Label;
    public float waktu = 0.5f;

    public void activeBlinker()
    {
        FlashLabel();
        if (waktu > 0f) InvokeRepeating(FlashLabel, waktu, waktu);
    }

    public void disableBlinker()
    {
        CancelInvoke(nameof(FlashLabel));
        flashing_Label?.SetActive(true);
    }

    public void FlashLabel()
    {
        if (flashing_Label is not null) flashing_Label.SetActive(!flashing_Label.ActiveSelf);
    }
}
