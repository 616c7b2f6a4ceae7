/*
 * Runs SettingsAutosave inside an engine, over a store in memory that notes the time of each save,
 * to show that only changed settings are saved and at most once a real second.
 */
using Lintas.Platform;

namespace Lintas.Platform.Tests.Store;

public class SettingsAutosaveTests
{
    sealed class CountingStore : MemorySettingsStore
    {
        public readonly List<float> SavedAt = new();
        /// <summary>
        /// The test swaps in the engine's unscaled time, so the noted times go on while the game is
        /// paused.
        /// </summary>
        public Func<float> Clock = () => 0f;
        public override void Save()
        {
            SavedAt.Add(Clock());
            base.Save();
        }
    }

    [Fact]
    public void A_dirty_store_is_saved_at_once_then_at_most_once_a_real_second()
    {
        var engine = new Engine();
        var store = new CountingStore { Clock = () => engine.Time.UnscaledTime };
        engine.AddSystem(new SettingsAutosave(engine, store));
        engine.Time.TimeScale = 0f; // game paused: real time still counts

        for (int frame = 0; frame < 150; frame++) // 2.5 s, a write every frame
        {
            store.SetInt("Currency", frame);
            engine.Frame(1f / 60f);
        }

        // Saves fall at about 0, 1 and 2 seconds; the fourth would be due near 3, after the 2.5
        // seconds have ended.
        Assert.Equal(3, store.SavedAt.Count);
        for (int i = 1; i < store.SavedAt.Count; i++)
            Assert.True(store.SavedAt[i] - store.SavedAt[i - 1] >= 1f - 1e-4f, $"saves {store.SavedAt[i - 1]} and {store.SavedAt[i]} are too close");
    }

    [Fact]
    public void A_clean_store_is_not_saved()
    {
        var engine = new Engine();
        var store = new CountingStore();
        engine.AddSystem(new SettingsAutosave(engine, store));
        // Three seconds leave room for several saves, so one made without a change would show.
        for (int i = 0; i < 180; i++) engine.Frame(1f / 60f);
        Assert.Empty(store.SavedAt);
    }
}
