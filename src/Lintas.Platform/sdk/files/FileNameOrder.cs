namespace Lintas.Platform.Files;

/// <summary>
/// The one order file names are listed in everywhere (the browser, the radio's song list): without
/// regard to case first, then by exact characters, so two systems list the same folder the same way.
/// </summary>
public sealed class FileNameOrder : IComparer<string>
{
    public static readonly FileNameOrder Instance = new();

    public int Compare(string? x, string? y)
    {
        int c = StringComparer.OrdinalIgnoreCase.Compare(x, y);
        return c != 0 ? c : StringComparer.Ordinal.Compare(x, y);
    }
}
