using System.Text;

namespace Duskblade.Game.Services;

/// <summary>
/// The cloud record as it travels: the eight members of <c>SaveData</c>, with both maps as
/// key/value pairs in their stored order. Keys of the selection map are the raw values of the
/// item kinds. Kept apart from <c>SaveData</c> so the codec does not depend on game types.
/// </summary>
internal sealed class SaveBlobContent
{
    public List<KeyValuePair<int, int>> Items { get; } = new();
    public List<KeyValuePair<int, int>> SelectedByType { get; } = new();
    public int LastLocatinID;
    public long Coins;
    public int Crystals;
    public int Potions;
    public int Exp;
    public int CurrentHardMode;
}

/// <summary>Names that stand in the stored blob.</summary>
internal static class SaveBlobNames
{
    /// <summary>The save library's name; written, never read back.</summary>
    public const string LibraryName = "Duskblade.Game";
    public const string LibraryFullName = LibraryName + ", Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string CoreLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    public const string RootClass = "SaveData";
    public const string ItemTypeClass = "ItemType";

    public const string Int32Arg = "[System.Int32, " + CoreLibrary + "]";
    public const string ItemTypeArg = "[" + ItemTypeClass + ", " + LibraryFullName + "]";

    public const string ItemsMap = "System.Collections.Generic.Dictionary`2[" + Int32Arg + "," + Int32Arg + "]";
    public const string ItemsPair = "System.Collections.Generic.KeyValuePair`2[" + Int32Arg + "," + Int32Arg + "]";
    public const string ItemsComparer = "System.Collections.Generic.GenericEqualityComparer`1[" + Int32Arg + "]";

    public const string SelectionMap = "System.Collections.Generic.Dictionary`2[" + ItemTypeArg + "," + Int32Arg + "]";
    public const string SelectionPair = "System.Collections.Generic.KeyValuePair`2[" + ItemTypeArg + "," + Int32Arg + "]";
    public const string SelectionComparer = "System.Collections.Generic.EnumEqualityComparer`1[" + ItemTypeArg + "]";

    public static readonly string[] Members =
        ["dictItems", "dictItemsSelectedByType", "lastLocatinID", "coins", "crystals", "potions", "exp", "currentHardMode"];
}

/// <summary>
/// Writes the cloud record in the .NET binary object format, record by record: header,
/// library, the SaveData class with its member values, the two maps with their comparers and
/// pair arrays, message end. Object ids follow the order in which objects are first met.
/// </summary>
internal static class SaveBlobWriter
{
    // Record kinds of the format.
    private const byte SerializedStreamHeader = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4,
        ClassWithMembersAndTypes = 5, BinaryArray = 7, MemberReference = 9, MessageEnd = 11, BinaryLibrary = 12;

    // Member kinds and primitive kinds.
    private const byte KindPrimitive = 0, KindSystemClass = 3, KindClass = 4;
    private const byte Int32Type = 8, Int64Type = 9;

    private const int RootId = 1, LibraryId = 2;

    public static byte[] Write(SaveBlobContent save)
    {
        using var stream = new MemoryStream(256);
        using (var w = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true))
        {
            // 1. header
            w.Write(SerializedStreamHeader);
            w.Write(RootId);
            w.Write(-1);
            w.Write(1);
            w.Write(0);

            // 2. library
            w.Write(BinaryLibrary);
            w.Write(LibraryId);
            w.Write(SaveBlobNames.LibraryFullName);

            // 3. the SaveData class
            w.Write(ClassWithMembersAndTypes);
            w.Write(RootId);
            w.Write(SaveBlobNames.RootClass);
            w.Write(SaveBlobNames.Members.Length);
            foreach (var m in SaveBlobNames.Members) w.Write(m);
            w.Write(KindSystemClass);
            w.Write(KindSystemClass);
            for (int i = 0; i < 6; i++) w.Write(KindPrimitive);
            w.Write(SaveBlobNames.ItemsMap);
            w.Write(SaveBlobNames.SelectionMap);
            w.Write(Int32Type);
            w.Write(Int64Type);
            w.Write(Int32Type);
            w.Write(Int32Type);
            w.Write(Int32Type);
            w.Write(Int32Type);
            w.Write(LibraryId);

            // 4. its member values
            w.Write(MemberReference); w.Write(3);
            w.Write(MemberReference); w.Write(4);
            w.Write(save.LastLocatinID);
            w.Write(save.Coins);
            w.Write(save.Crystals);
            w.Write(save.Potions);
            w.Write(save.Exp);
            w.Write(save.CurrentHardMode);

            // 5-6. the maps
            WriteMap(w, 3, SaveBlobNames.ItemsMap, SaveBlobNames.ItemsComparer, SaveBlobNames.ItemsPair, save.Items.Count, 5, 6);
            WriteMap(w, 4, SaveBlobNames.SelectionMap, SaveBlobNames.SelectionComparer, SaveBlobNames.SelectionPair, save.SelectedByType.Count, 7, 8);

            // 7-8. first map's comparer and pairs
            int nextInlineId = -1;
            WriteComparer(w, 5, SaveBlobNames.ItemsComparer);
            WritePairs(w, 6, SaveBlobNames.ItemsPair, save.Items, itemTypeKeys: false, ref nextInlineId);

            // 9-10. second map's comparer and pairs
            WriteComparer(w, 7, SaveBlobNames.SelectionComparer);
            WritePairs(w, 8, SaveBlobNames.SelectionPair, save.SelectedByType, itemTypeKeys: true, ref nextInlineId);

            // 11. end
            w.Write(MessageEnd);
        }
        return stream.ToArray();
    }

    private static void WriteMap(BinaryWriter w, int id, string mapClass, string comparerClass, string pairClass,
        int count, int comparerId, int pairsId)
    {
        w.Write(SystemClassWithMembersAndTypes);
        w.Write(id);
        w.Write(mapClass);
        w.Write(4);
        w.Write("Version");
        w.Write("Comparer");
        w.Write("HashSize");
        w.Write("KeyValuePairs");
        w.Write(KindPrimitive);
        w.Write(KindSystemClass);
        w.Write(KindPrimitive);
        w.Write(KindSystemClass);
        w.Write(Int32Type);
        w.Write(comparerClass);
        w.Write(Int32Type);
        w.Write(pairClass + "[]");
        // A map filled by adds only has seen one modification per entry.
        w.Write(count);
        w.Write(MemberReference); w.Write(comparerId);
        w.Write(BucketCount(count));
        w.Write(MemberReference); w.Write(pairsId);
    }

    private static void WriteComparer(BinaryWriter w, int id, string comparerClass)
    {
        w.Write(SystemClassWithMembersAndTypes);
        w.Write(id);
        w.Write(comparerClass);
        w.Write(0);
    }

    private static void WritePairs(BinaryWriter w, int id, string pairClass, List<KeyValuePair<int, int>> pairs,
        bool itemTypeKeys, ref int nextInlineId)
    {
        w.Write(BinaryArray);
        w.Write(id);
        w.Write((byte)0); // single-dimensional
        w.Write(1);
        w.Write(pairs.Count);
        w.Write(KindSystemClass);
        w.Write(pairClass);

        int pairMetadata = 0, keyMetadata = 0;
        for (int i = 0; i < pairs.Count; i++)
        {
            int pairId = nextInlineId--;
            if (i == 0)
            {
                pairMetadata = pairId;
                w.Write(SystemClassWithMembersAndTypes);
                w.Write(pairId);
                w.Write(pairClass);
                w.Write(2);
                w.Write("key");
                w.Write("value");
                w.Write(itemTypeKeys ? KindClass : KindPrimitive);
                w.Write(KindPrimitive);
                if (itemTypeKeys)
                {
                    w.Write(SaveBlobNames.ItemTypeClass);
                    w.Write(LibraryId);
                }
                else w.Write(Int32Type);
                w.Write(Int32Type);
            }
            else
            {
                w.Write(ClassWithId);
                w.Write(pairId);
                w.Write(pairMetadata);
            }

            if (itemTypeKeys)
            {
                int keyId = nextInlineId--;
                if (i == 0)
                {
                    keyMetadata = keyId;
                    w.Write(ClassWithMembersAndTypes);
                    w.Write(keyId);
                    w.Write(SaveBlobNames.ItemTypeClass);
                    w.Write(1);
                    w.Write("value__");
                    w.Write(KindPrimitive);
                    w.Write(Int32Type);
                    w.Write(LibraryId);
                }
                else
                {
                    w.Write(ClassWithId);
                    w.Write(keyId);
                    w.Write(keyMetadata);
                }
            }
            w.Write(pairs[i].Key);
            w.Write(pairs[i].Value);
        }
    }

    // The bucket count a map reaches when filled by adds: 3 for the first entry, then the
    // next size of the growth table each time the map is full.
    private static readonly int[] Sizes = [3, 7, 11, 17, 23, 29, 37, 47, 59, 71, 89, 107, 131, 163, 197, 239, 293, 353, 431, 521,
        631, 761, 919, 1103, 1327, 1597, 1931, 2333, 2801, 3371, 4049, 4861, 5839, 7013, 8419, 10103];

    internal static int BucketCount(int count)
    {
        if (count <= 0) return 0;
        int size = 3;
        while (size < count)
        {
            int want = size * 2, next = 0;
            foreach (var p in Sizes) if (p >= want) { next = p; break; }
            if (next == 0) return count; // beyond any save the game writes; the value is informative only
            size = next;
        }
        return size;
    }
}
