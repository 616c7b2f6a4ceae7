using System.Globalization;
using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>On the finish panel: shows the trip's salary when the panel first appears.</summary>
public sealed class FinishManager : Behaviour
{
    public GameManager? gameManager;
    public Text? gaji;

    protected override void Start()
    {
        if (gameManager is null || gaji is null) return;
        gaji.Value = gameManager.TotalGaji.ToString(CultureInfo.InvariantCulture);
    }
}
