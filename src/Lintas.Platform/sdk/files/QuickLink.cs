namespace Lintas.Platform.Files;

/// <summary>A button beside the list that jumps to a folder ("Music" to the user's music folder).</summary>
public sealed record QuickLink(string Label, string Path);
