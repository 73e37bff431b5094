using System.Text.Json;
using Duskblade.Engine.Logging;
using Duskblade.Engine.Storage;
using Duskblade.Game.Core;

namespace Duskblade.Game.Services;

/// <summary>
/// The game's record of the store transactions it has delivered, kept in the settings store, so
/// a purchase the store reports again (after a crash, at the next start) is never credited twice.
///
/// Crediting writes two values, the ledger and the crystal balance, and the process may end
/// between any two writes. So a delivery first writes the ledger with the balance the purchase
/// leads to ("applying"), then stores the balance, then writes the ledger with the transaction
/// delivered. <see cref="Recover"/>, at the next start, finishes a delivery that was cut short:
/// setting the balance to the recorded value is right whether or not it had been stored.
/// </summary>
public sealed class PurchaseLedger(ISettingsStore store)
{
    public static readonly string Key = SaveKeys.Platform("iap.delivered");
    public static readonly string CorruptKey = SaveKeys.Platform("iap.delivered.corrupt");

    public sealed record Applying(string TransactionId, int Crystals);

    private sealed record Shape(List<string>? Delivered, Applying? Applying);

    public bool IsDelivered(string transactionId) => Read().Delivered!.Contains(transactionId);

    /// <summary>Finishes a delivery cut short by the end of the process; true when there was one.</summary>
    public bool Recover()
    {
        var shape = Read();
        if (shape.Applying is not { } a) return false;
        Log.Info($"Finishing the delivery of transaction {a.TransactionId} cut short last time: {a.Crystals} crystals");
        store.SetInt(SaveKeys.Crystals, a.Crystals);
        Write(shape with { Delivered = [.. shape.Delivered!, a.TransactionId], Applying = null });
        return true;
    }

    /// <summary>Delivers a transaction once: <paramref name="credit"/> stores the balance <paramref name="balanceAfter"/>.</summary>
    public void Deliver(string transactionId, int balanceAfter, Action credit)
    {
        var shape = Read();
        Write(shape with { Applying = new Applying(transactionId, balanceAfter) });
        credit();
        AfterCredit?.Invoke();
        Write(shape with { Delivered = [.. shape.Delivered!, transactionId], Applying = null });
    }

    /// <summary>Called between storing the balance and recording the delivery (tests end the "process" here).</summary>
    internal Action? AfterCredit { get; set; }

    private Shape Read()
    {
        string text = store.GetString(Key);
        if (text.Length == 0) return new Shape([], null);
        try
        {
            var shape = JsonSerializer.Deserialize<Shape>(text);
            if (shape != null) return shape with { Delivered = shape.Delivered ?? [] };
            throw new JsonException("empty record");
        }
        catch (JsonException e)
        {
            // Kept aside, not lost; from here on the store's own pending list is what guards against doubles.
            Log.Error($"The record of delivered purchases cannot be read ({e.Message}); kept under '{CorruptKey}', starting a new one");
            store.SetString(CorruptKey, text);
            store.DeleteKey(Key);
            return new Shape([], null);
        }
    }

    private void Write(Shape shape) => store.SetString(Key, JsonSerializer.Serialize(shape));
}
