using System.Globalization;
using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>On the finish panel: shows the trip's salary when the panel first appears.</summary>
public sealed class FinishManager : Behaviour
{
    public GameManager? gameManager;
    public Text? gaji;

    // On the panel's first activation, so the frame that shows the panel already shows the amount.
    protected override void Awake()
    {
        if (gameManager is null || gaji is null) return;
        gaji.Value = gameManager.TotalGaji.ToString(CultureInfo.InvariantCulture);
    }
}
