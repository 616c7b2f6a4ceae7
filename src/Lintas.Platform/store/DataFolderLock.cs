namespace Lintas.Platform;

/// <summary>
/// Keeps one copy of the game per data folder: a lock file held open, with no sharing, while the
/// game runs. The system lets go of it when the process ends, a crash included, so a stale file
/// left behind never blocks the next start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "lintas.lock";

    readonly FileStream _file;

    DataFolderLock(FileStream file) => _file = file;

    public string FilePath => _file.Name;

    /// <summary>
    /// Takes the folder's lock; null when another process holds it (<paramref name="heldElsewhere"/>
    /// true) or the file cannot be made (reason in <paramref name="failure"/>).
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out bool heldElsewhere, out string? failure)
    {
        heldElsewhere = false;
        failure = null;
        string path = Path.Combine(folder, FileName);
        try
        {
            var fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            try
            {
                // Who holds it, for a person looking at the folder.
                fs.SetLength(0);
                var id = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
                fs.Write(id);
                fs.Flush();
            }
            catch (IOException)
            {
            }
            return new DataFolderLock(fs);
        }
        catch (UnauthorizedAccessException ex)
        {
            failure = ex.Message;
            return null;
        }
        catch (IOException ex) when (File.Exists(path) && !Directory.Exists(path))
        {
            // The file is there and cannot be opened without sharing: another process has it.
            heldElsewhere = true;
            failure = ex.Message;
            return null;
        }
        catch (IOException ex)
        {
            failure = ex.Message;
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
