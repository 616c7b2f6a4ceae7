namespace Lintas.Desktop.Tests;

/// <summary>The window's own keys (F3 frame-time overlay, F12 picture) come through the engine's input, so a scripted run can press them.</summary>
public sealed class WindowKeysTests : IDisposable
{
    readonly DesktopRun _run = new();

    public void Dispose() => _run.Dispose();

    [DisplayFact]
    public void F3_shows_the_overlay_and_F12_saves_a_picture_in_the_data_folder()
    {
        string plainData = Path.Combine(_run.Dir, "plain"), keysData = Path.Combine(_run.Dir, "keys");
        var plain = _run.Run("plain", "--scene", "Menu", "--frames", "60", "--data-dir", plainData);
        var keys = _run.Run("keys", "--scene", "Menu", "--frames", "60", "--data-dir", keysData, "--inject", "key:F3@10", "--inject", "key:F12@30");
        Assert.True(plain.ExitCode == 0, plain.Output);
        Assert.True(keys.ExitCode == 0, keys.Output);

        // The overlay's dark box with its lines sits at the bottom middle, off the top-left buttons.
        int changed = keys.Picture!.Differences(plain.Picture!, 440, 550, 840, 600);
        Assert.True(changed > 400 * 50 / 2, $"only {changed} pixels of the overlay's box changed");
        int far = keys.Picture.Differences(plain.Picture!, 0, 0, 420, 300);
        Assert.True(far < changed / 10, $"{far} pixels changed in the top left corner, away from the overlay");

        string shots = Path.Combine(keysData, "screenshots");
        Assert.True(Directory.Exists(shots), keys.Output);
        var saved = Directory.GetFiles(shots, "screenshot-*.png");
        Assert.Single(saved);
        Assert.Equal(1280, Picture.Load(saved[0]).Width);
        Assert.False(Directory.Exists(Path.Combine(plainData, "screenshots")));
    }
}
