using System.Globalization;

namespace Lintas.Drive;

/// <summary>The tuning part kinds, each with its own owned and fitted keys per vehicle.</summary>
public enum PartKind { FrontBumper, RearBumper, SideSkirt, Rims, Spoiler }

/// <summary>The four wheels a camber angle is stored for.</summary>
public enum Wheel { FL, FR, RL, RR }

/// <summary>
/// Builds the stored-settings keys that carry a number, by plain concatenation of its decimal form
/// (no padding, no separator), so no caller assembles them by hand.
/// </summary>
public static class StoreKeys
{
    /// <summary>Ownership flags hold exactly this value.</summary>
    public const int Owned = 3;

    public const string Currency = "Currency";
    public const string Origin = "Origin";
    public const string OriginID = "OriginID";
    public const string Destination = "Destination";
    public const string DestinationID = "DestinationID";
    public const string CarID = "CarID";
    public const string FirstRun = "FirstRun";
    public const string Setir = "Setir";
    public const string Graphic = "Graphic";
    public const string Traffic = "Traffic";
    public const string WagonID = "WagonID";
    public const string Policy = "Policy";
    public const string FolderMP3 = "FolderMP3";
    public const string LastMP3 = "LastMP3";
    public const string Rute = "rute";
    /// <summary>The time of day a trip starts at: one of <see cref="TripTime.Words"/>.</summary>
    public const string TimeOfDay = "TimeOfDay";

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>"Car" + n: vehicle n owned when it holds 3.</summary>
    public static string Car(int vehicle) => "Car" + N(vehicle);

    /// <summary>"Livery" + n: the bought livery number of vehicle n.</summary>
    public static string Livery(int vehicle) => "Livery" + N(vehicle);

    /// <summary>"Gambar" + n: the gallery image path used as the livery of vehicle n.</summary>
    public static string Gambar(int vehicle) => "Gambar" + N(vehicle);

    /// <summary>"Kota" + n: display name of city n.</summary>
    public static string Kota(int city) => "Kota" + N(city);

    /// <summary>n + kind + k: part k of that kind owned for vehicle n when it holds 3.</summary>
    public static string Part(int vehicle, PartKind kind, int part) => N(vehicle) + kind.ToString() + N(part);

    /// <summary>n + kind + "ID": index of the fitted part of that kind on vehicle n.</summary>
    public static string FittedPart(int vehicle, PartKind kind) => N(vehicle) + kind.ToString() + "ID";

    /// <summary>"Camber" + wheel + n: camber angle of one wheel of vehicle n.</summary>
    public static string Camber(Wheel wheel, int vehicle) => "Camber" + wheel.ToString() + N(vehicle);

    /// <summary>"AirSus" + n: air-suspension height of vehicle n.</summary>
    public static string AirSus(int vehicle) => "AirSus" + N(vehicle);
}
