using System.Globalization;
using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>Shows the device's memory in megabytes on a label.</summary>
public sealed class MemoriManager : Behaviour
{
    public Text? memoriText;
    public int deviceMem;

    protected override void Awake()
    {
        deviceMem = (int)Math.Min(int.MaxValue, Engine.Device.SystemMemoryMegabytes);
        if (memoriText is not null) memoriText.Value = deviceMem.ToString(CultureInfo.InvariantCulture);
    }
}
