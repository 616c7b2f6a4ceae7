using Lintas.Platform;

namespace Lintas.Drive;

/// <summary>
/// The time of day a trip starts at, as the route map offers it: fixed hours, or "Now" by the
/// player's clock. The day cycle's time runs 0..1 from midnight, so an hour h is h / 24.
/// </summary>
public static class TripTime
{
    public const string Morning = "Morning", Noon = "Noon", Evening = "Evening", Night = "Night", Now = "Now";

    /// <summary>The stored words, in the order the route map shows them.</summary>
    public static readonly string[] Words = [Morning, Noon, Evening, Night, Now];

    /// <summary>A trip starts here when nothing else was chosen: the sun is up and the whole day lies ahead.</summary>
    public const float DefaultStart = 0.3f;

    /// <summary>Where in the day a trip chosen as <paramref name="word"/> starts; an unknown word starts in the morning.</summary>
    public static float StartOf(string word, TimeSpan clock) => word switch
    {
        Noon => 0.5f,
        Evening => 0.74f,
        Night => 0.9f,
        Now => (float)(Math.Clamp(clock.TotalHours, 0d, 24d) / 24d) % 1f,
        _ => DefaultStart,
    };

    /// <summary>The stored choice (morning when none or an unknown one is stored).</summary>
    public static string Stored()
    {
        string word = Settings.GetString(StoreKeys.TimeOfDay, Morning);
        return Array.IndexOf(Words, word) >= 0 ? word : Morning;
    }

    /// <summary>Where in the day the next trip starts, from the stored choice and the host's clock.</summary>
    public static float StoredStart(Engine engine) => StartOf(Stored(), engine.Time.LocalClock);
}
