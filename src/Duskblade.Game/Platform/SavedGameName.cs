namespace Duskblade.Game.Platform;

/// <summary>
/// Names of saved games become file names in the cloud folder, so only plain names are
/// accepted: nothing that could point outside the folder or clash with the folder's own files.
/// </summary>
public static class SavedGameName
{
    public const int MaxLength = 100;
    private static readonly char[] Forbidden = ['/', '\\', ':', '*', '?', '"', '<', '>', '|'];

    /// <summary>Null when the name is fine, else why it is refused.</summary>
    public static string? Problem(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "the name is empty";
        if (name.Length > MaxLength) return $"the name is longer than {MaxLength} characters";
        foreach (char c in name)
            if (char.IsControl(c)) return "the name holds a control character";
        if (name.IndexOfAny(Forbidden) >= 0) return "the name holds a path separator or a reserved character";
        if (name.Contains("..", StringComparison.Ordinal)) return "the name holds \"..\"";
        if (name.StartsWith('.') || name.EndsWith('.') || name.Trim() != name) return "the name starts or ends with a dot or a blank";
        if (name.Contains(FolderCloudSave.ConflictMarker, StringComparison.Ordinal) ||
            name.EndsWith(FolderCloudSave.MetadataSuffix, StringComparison.Ordinal))
            return "the name clashes with the folder's own files";
        return null;
    }
}
