using Lintas.Platform;

namespace Lintas;

/// <summary>
/// The engine of the running game, for the few process-wide objects that are not components (the
/// app-open ad manager, the consent cache). Set when the game is created; main thread.
/// </summary>
public static class GameServices
{
    static Engine? s_engine;

    public static Engine Engine
    {
        get => s_engine ?? throw new InvalidOperationException("No game is running.");
        internal set => s_engine = value;
    }

    public static bool IsRunning => s_engine is not null;
}
