using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>Shows optional sensors by the stored "rute"; any other value leaves them as the scene has them.</summary>
public sealed class SensorControl : Behaviour
{
    public GameObject? Sensor1, Sensor2, Sensor3, Sensor4;

    protected override void Start()
    {
        switch (Settings.GetString(StoreKeys.Rute))
        {
            case "tiga":
                Sensor1?.SetActive(true);
                Sensor2?.SetActive(true);
                break;
            case "empat":
                Sensor3?.SetActive(true);
                Sensor4?.SetActive(true);
                break;
        }
    }
}
