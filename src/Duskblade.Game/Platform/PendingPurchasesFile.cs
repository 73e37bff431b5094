using System.Globalization;
using System.Text;
using System.Text.Json;
using Duskblade.Engine.Logging;

namespace Duskblade.Game.Platform;

/// <summary>A purchase the stand-in store has taken payment for and not yet heard is delivered.</summary>
public sealed record PendingPurchase(string TransactionId, string ProductId);

/// <summary>
/// The stand-in store's own record of purchases not yet confirmed as delivered, a JSON file the
/// store keeps as a real store keeps them on its servers. Every change replaces the file as a
/// whole and is on disk before the call returns, so a purchase paid for just before the process
/// ends is still there at the next start. A file that cannot be read is kept beside it
/// (".corrupt-…") and the store starts with no pending purchases.
/// </summary>
public sealed class PendingPurchasesFile
{
    private readonly List<PendingPurchase> pending = new();

    public PendingPurchasesFile(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Load();
    }

    public string Path { get; }

    public IReadOnlyList<PendingPurchase> Pending => pending;

    public void Add(PendingPurchase purchase)
    {
        pending.Add(purchase);
        Save();
    }

    /// <summary>Forgets a delivered purchase; false when it was not pending.</summary>
    public bool Remove(string transactionId)
    {
        int n = pending.RemoveAll(p => p.TransactionId == transactionId);
        if (n > 0) Save();
        return n > 0;
    }

    private sealed record FileShape(List<PendingPurchase>? Pending);

    private void Load()
    {
        if (!File.Exists(Path)) return;
        try
        {
            var shape = JsonSerializer.Deserialize<FileShape>(File.ReadAllBytes(Path));
            foreach (var p in shape?.Pending ?? [])
            {
                if (string.IsNullOrEmpty(p?.TransactionId) || string.IsNullOrEmpty(p.ProductId))
                    throw new JsonException("a pending purchase without its transaction or product id");
                pending.Add(p);
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            pending.Clear();
            string aside = Path + ".corrupt-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            Log.Error($"The store's pending purchases '{Path}' cannot be read ({e.Message}); kept as '{aside}', starting with none");
            try { File.Move(Path, aside, overwrite: false); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }

    private void Save()
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        var json = JsonSerializer.Serialize(new FileShape(pending), new JsonSerializerOptions { WriteIndented = true });
        AtomicFile.Write(Path, Encoding.UTF8.GetBytes(json));
    }
}
