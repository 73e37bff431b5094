using System.Text.Json;
using System.Text.Json.Serialization;
using Duskblade.Game.Core;

namespace Duskblade.Game.Platform;

/// <summary>One product the stand-in store sells: its id, its title and its localised price text.</summary>
public sealed record StoreProduct(string Id, string Title, string Price);

/// <summary>
/// The stand-in store's price list (data/store.json). Used whole or not at all: a malformed file
/// throws <see cref="DataFileException"/> naming the file and the problem.
/// </summary>
public static class StoreCatalogue
{
    public const string FileName = "store.json";

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private sealed record FileShape(List<StoreProduct>? Products);

    public static IReadOnlyList<StoreProduct> Load(string path)
    {
        FileShape? shape;
        try
        {
            shape = JsonSerializer.Deserialize<FileShape>(File.ReadAllBytes(path), Json);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new DataFileException(path, e.Message, e);
        }
        var products = shape?.Products ?? throw new DataFileException(path, "no \"products\" list");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in products)
        {
            if (p == null || string.IsNullOrWhiteSpace(p.Id) || string.IsNullOrWhiteSpace(p.Price) || p.Title == null)
                throw new DataFileException(path, "every product needs an id, a title and a price");
            if (!seen.Add(p.Id)) throw new DataFileException(path, $"the product '{p.Id}' is listed twice");
        }
        return products;
    }
}
