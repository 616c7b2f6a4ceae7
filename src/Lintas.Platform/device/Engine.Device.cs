namespace Lintas.Platform;

public sealed partial class Engine
{
    DeviceServices? _device;

    /// <summary>Browser, files, memory size and downloads. The host may replace it (tests record what was opened).</summary>
    public DeviceServices Device
    {
        get => _device ??= new DeviceServices(Log);
        set => _device = value;
    }
}
