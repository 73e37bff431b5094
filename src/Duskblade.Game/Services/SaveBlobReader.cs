namespace Duskblade.Game.Services;

/// <summary>
/// Turns a decoded object graph into the cloud record: the root must be a class named
/// "SaveData" whose eight members are present with their own types; the maps are rebuilt from
/// their "KeyValuePairs" entries in stored order. Version, comparer, bucket count, library names
/// and ids are ignored.
/// </summary>
internal static class SaveBlobReader
{
    /// <summary>Decodes a blob; throws <see cref="NrbfFormatException"/> with the reason when it is not a record.</summary>
    public static SaveBlobContent Read(byte[] blob)
    {
        var graph = NrbfReader.Read(blob);
        if (graph.Root is not NrbfClass root)
            throw new NrbfFormatException("the root object is not a class");
        if (root.Name != SaveBlobNames.RootClass)
            throw new NrbfFormatException($"the root object is a '{root.Name}', not a '{SaveBlobNames.RootClass}'");

        var save = new SaveBlobContent();
        ReadMap(graph, Required(root, "dictItems"), "dictItems", save.Items, itemTypeKeys: false);
        ReadMap(graph, Required(root, "dictItemsSelectedByType"), "dictItemsSelectedByType", save.SelectedByType, itemTypeKeys: true);
        save.LastLocatinID = Int32(Required(root, "lastLocatinID"), "lastLocatinID");
        save.Coins = Int64(Required(root, "coins"), "coins");
        save.Crystals = Int32(Required(root, "crystals"), "crystals");
        save.Potions = Int32(Required(root, "potions"), "potions");
        save.Exp = Int32(Required(root, "exp"), "exp");
        save.CurrentHardMode = Int32(Required(root, "currentHardMode"), "currentHardMode");
        return save;
    }

    private static NrbfValue Required(NrbfClass c, string member) =>
        c.Member(member) ?? throw new NrbfFormatException($"member '{member}' is missing");

    private static int Int32(NrbfValue v, string what) =>
        v is NrbfPrimitiveValue { Type: NrbfPrimitive.Int32, Value: int i }
            ? i
            : throw new NrbfFormatException($"member '{what}' is {Describe(v)}, not a 32-bit integer");

    private static long Int64(NrbfValue v, string what) =>
        v is NrbfPrimitiveValue { Type: NrbfPrimitive.Int64, Value: long l }
            ? l
            : throw new NrbfFormatException($"member '{what}' is {Describe(v)}, not a 64-bit integer");

    private static void ReadMap(NrbfReader.Graph graph, NrbfValue value, string what, List<KeyValuePair<int, int>> into, bool itemTypeKeys)
    {
        var resolved = graph.Resolve(value);
        if (resolved is not NrbfClass map)
            throw new NrbfFormatException($"member '{what}' is {Describe(resolved)}, not a map");
        var pairsValue = map.Member("KeyValuePairs");
        // A map that never held an entry is stored without its pair array.
        if (pairsValue == null) return;
        var pairsResolved = graph.Resolve(pairsValue);
        if (pairsResolved is NrbfNull) return;
        if (pairsResolved is not NrbfArray pairs)
            throw new NrbfFormatException($"the entries of '{what}' are {Describe(pairsResolved)}, not an array");

        var seen = new HashSet<int>();
        foreach (var element in pairs.Elements)
        {
            var pair = graph.Resolve(element) as NrbfClass
                ?? throw new NrbfFormatException($"an entry of '{what}' is not a key/value pair");
            var keyValue = graph.Resolve(pair.Member("key") ?? throw new NrbfFormatException($"an entry of '{what}' has no key"));
            int key;
            if (itemTypeKeys)
            {
                if (keyValue is not NrbfClass kind || kind.Member("value__") is not { } raw)
                    throw new NrbfFormatException($"a key of '{what}' is {Describe(keyValue)}, not an item kind");
                key = Int32(raw, what + " key");
            }
            else key = Int32(keyValue, what + " key");
            int v = Int32(pair.Member("value") ?? throw new NrbfFormatException($"an entry of '{what}' has no value"), what + " value");
            if (!seen.Add(key)) throw new NrbfFormatException($"key {key} appears twice in '{what}'");
            into.Add(new KeyValuePair<int, int>(key, v));
        }
    }

    private static string Describe(NrbfValue v) => v switch
    {
        NrbfPrimitiveValue p => "a " + p.Type,
        NrbfString => "a text",
        NrbfNull => "null",
        NrbfClass c => $"a '{c.Name}'",
        NrbfArray => "an array",
        NrbfReference r => $"a reference to {r.Id}",
        _ => "unknown",
    };
}
