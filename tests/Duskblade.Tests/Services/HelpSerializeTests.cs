/*
 * Checks how a SaveData object is turned into a .NET binary object blob and back. Random saves go
 * through our own reader and through the runtime's NrbfDecoder, so an error made alike in our
 * writer and reader is still caught. Blobs made with BlobBuilder then cover unusual but valid
 * layouts, and broken ones that must give null, a single log line and a reason. The last tests
 * read deeply nested, mutated and random bytes, where the rule is that no exception leaves the
 * read. GenSave, Typical and AssertSame are the shared sources and comparison.
 */
using System.Formats.Nrbf;
using CsCheck;
using Duskblade.Engine.Logging;
using Duskblade.Game.Economy;
using Duskblade.Game.Services;

namespace Duskblade.Tests.Services;

public class HelpSerializeTests
{
    /// <summary>
    /// Produces saves with up to 60 random items and up to 8 selections. The numbers span the whole
    /// Int32 and Int64 ranges, so negative and extreme values are stored as well as plausible ones.
    /// </summary>
    internal static readonly Gen<SaveData> GenSave =
        Gen.Select(
            Gen.Select(Gen.Int, Gen.Int).Array[0, 60],
            Gen.Select(Gen.Int[0, 9], Gen.Int[-1, 500]).Array[0, 8],
            Gen.Select(Gen.Int, Gen.Long, Gen.Int, Gen.Int),
            Gen.Select(Gen.Int, Gen.Int),
            (items, selected, a, b) =>
            {
                var s = new SaveData
                {
                    lastLocatinID = a.Item1, coins = a.Item2, crystals = a.Item3, potions = a.Item4,
                    exp = b.Item1, currentHardMode = b.Item2,
                };
                // Random keys can repeat. TryAdd keeps the first and drops the rest, where Add
                // would throw inside the generator; a save may therefore hold fewer entries than
                // were drawn.
                foreach (var (k, v) in items) s.dictItems.TryAdd(k, v);
                foreach (var (k, v) in selected) s.dictItemsSelectedByType.TryAdd((ItemType)k, v);
                return s;
            });

    internal static SaveData Typical()
    {
        var s = new SaveData { lastLocatinID = 7, coins = 12_345_678_901L, crystals = 42, potions = 5, exp = 98_765, currentHardMode = 2 };
        // The keys are deliberately out of order (0, 1, 17, 5), so a writer or reader that sorted
        // them would be noticed.
        s.dictItems[0] = 3; s.dictItems[1] = -1; s.dictItems[17] = 0; s.dictItems[5] = 9;
        s.dictItemsSelectedByType[ItemType.Sword] = 0;
        s.dictItemsSelectedByType[ItemType.Suit] = 17;
        s.dictItemsSelectedByType[ItemType.Pet] = -1;
        s.dictItemsSelectedByType[ItemType.Hair] = 5;
        return s;
    }

    internal static void AssertSame(SaveData expected, SaveData actual)
    {
        // Comparing as lists makes the order of the entries count, not just their content;
        // comparing the dictionaries as such would let a reordering pass.
        Assert.Equal(expected.dictItems.ToList(), actual.dictItems.ToList());
        Assert.Equal(expected.dictItemsSelectedByType.ToList(), actual.dictItemsSelectedByType.ToList());
        Assert.Equal(
            (expected.lastLocatinID, expected.coins, expected.crystals, expected.potions, expected.exp, expected.currentHardMode),
            (actual.lastLocatinID, actual.coins, actual.crystals, actual.potions, actual.exp, actual.currentHardMode));
    }

    /// <summary>
    /// A null result fails here at once, so callers can use the save without checking it.
    /// </summary>
    private static SaveData Decode(byte[] blob) => Assert.IsType<SaveData>(HelpSerialize.ByteArrayToObject(blob));

    [Fact]
    public void Saves_come_back_unchanged_with_the_maps_in_stored_order()
    {
        // The typical and the empty save are mixed in with the random ones, so a save with two
        // empty maps is sampled too.
        Gen.OneOf(GenSave, Gen.Const(Typical()), Gen.Const(new SaveData()))
            .Sample(s => AssertSame(s, Decode(HelpSerialize.ObjectToByteArray(s))), iter: 2000);
    }

    /// <summary>Reads a blob with the runtime's own decoder, a reader written independently of ours.</summary>
    private static SaveData DecodeIndependently(byte[] blob)
    {
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(blob), out var records);
        Assert.Equal("SaveData", root.TypeName.FullName);
        // The root id must occur exactly once among the records, or references to it would be
        // ambiguous.
        Assert.Equal(1, records.Keys.Count(k => root.Id.Equals(k)));
        var s = new SaveData
        {
            lastLocatinID = root.GetInt32("lastLocatinID"), coins = root.GetInt64("coins"), crystals = root.GetInt32("crystals"),
            potions = root.GetInt32("potions"), exp = root.GetInt32("exp"), currentHardMode = root.GetInt32("currentHardMode"),
        };
        // The flag says how keys are stored: plain integers for items, a nested ItemType record
        // for selections.
        foreach (var (member, itemKeys) in new[] { ("dictItems", false), ("dictItemsSelectedByType", true) })
        {
            var map = root.GetClassRecord(member)!;
            Assert.StartsWith("System.Collections.Generic.Dictionary`2", map.TypeName.FullName);
            var pairs = (SZArrayRecord<SerializationRecord>)map.GetArrayRecord("KeyValuePairs")!;
            // The bookkeeping fields must look like those of a dictionary filled by one add per
            // pair: a version equal to the count and a hash size no smaller than it. Two pairs
            // need version 2 and a hash size of at least 2.
            Assert.Equal(pairs.Length, map.GetInt32("Version"));
            Assert.True(map.GetInt32("HashSize") >= pairs.Length);
            foreach (var p in pairs.GetArray())
            {
                var pair = (ClassRecord)p!;
                int value = pair.GetInt32("value");
                if (itemKeys)
                {
                    var key = pair.GetClassRecord("key")!;
                    Assert.Equal("ItemType", key.TypeName.FullName);
                    // The runtime stores an enum's number in a field called value__. Add is used
                    // so that a key written twice throws instead of being hidden.
                    s.dictItemsSelectedByType.Add((ItemType)key.GetInt32("value__"), value);
                }
                else s.dictItems.Add(pair.GetInt32("key"), value);
            }
        }
        return s;
    }

    [Fact]
    public void Every_blob_the_game_writes_decodes_to_the_same_values_with_the_runtime_decoder()
    {
        // This repeats the round trip with the foreign reader, so passing means the format is
        // right and not merely that our two halves agree.
        Gen.OneOf(GenSave, Gen.Const(Typical()), Gen.Const(new SaveData()))
            .Sample(s => AssertSame(s, DecodeIndependently(HelpSerialize.ObjectToByteArray(s))), iter: 1000);
    }

    [Fact]
    public void The_blob_is_written_record_by_record_with_ids_in_the_order_objects_are_met()
    {
        var blob = HelpSerialize.ObjectToByteArray(Typical());
        // Header: record 0, root 1, header -1, version 1.0.
        Assert.Equal(new byte[] { 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0 }, blob[..17]);
        // Library 2 follows, then the SaveData class with library 2.
        Assert.Equal(12, blob[17]);
        // The header takes 17 bytes, so offset 17 is the library's record kind and its id fills
        // the next four. The closing 11 ends the message.
        Assert.Equal(2, BitConverter.ToInt32(blob, 18));
        Assert.Equal(11, blob[^1]);

        NrbfDecoder.Decode(new MemoryStream(blob), out var records);
        var byId = records.Values.Where(r => r.RecordType != SerializationRecordType.BinaryLibrary).ToList();
        var root = (ClassRecord)records.Values.First(r => r.RecordType == SerializationRecordType.ClassWithMembersAndTypes && ((ClassRecord)r).TypeName.FullName == "SaveData");
        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, root.RecordType);
        // The member order is fixed as well as the names; changing it would alter the blobs the
        // game writes, even though the reader accepts other orders.
        Assert.Equal(
            ["dictItems", "dictItemsSelectedByType", "lastLocatinID", "coins", "crystals", "potions", "exp", "currentHardMode"],
            root.MemberNames);
        var items = root.GetClassRecord("dictItems")!;
        var selected = root.GetClassRecord("dictItemsSelectedByType")!;
        // The dictionary is a system class and carries no library id, unlike SaveData and
        // ItemType, which belong to the game's own library.
        Assert.Equal(SerializationRecordType.SystemClassWithMembersAndTypes, items.RecordType);
        Assert.Equal(["Version", "Comparer", "HashSize", "KeyValuePairs"], items.MemberNames);
        Assert.Equal(SerializationRecordType.BinaryArray, items.GetArrayRecord("KeyValuePairs")!.RecordType);
        // Types are stored by their full assembly names, with mscorlib for the system ones.
        // Renaming the game assembly or moving ItemType into a namespace would change these
        // strings and break this check.
        Assert.Contains("System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089", items.TypeName.AssemblyQualifiedName);
        Assert.Contains("[ItemType, Duskblade.Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null]", selected.TypeName.FullName);
        // The comparer is written as an object with no fields, not as null.
        Assert.Empty(items.GetClassRecord("Comparer")!.MemberNames);
        Assert.NotNull(byId);
    }

    [Fact]
    public void No_object_gives_no_bytes_and_other_objects_are_refused_with_an_error_line()
    {
        // Null is a normal input that gives an empty array. An object of another type gives the
        // same empty array, so the error line is what tells the two apart.
        Assert.Empty(HelpSerialize.ObjectToByteArray(null));
        using var cap = Log.Capture();
        Assert.Empty(HelpSerialize.ObjectToByteArray("a string"));
        Assert.Contains(cap.Lines, l => l.Kind == LogKind.Error);
    }

    // ------------------------------------------------------------ other well-formed layouts

    public static TheoryData<string, byte[]> OtherLayouts()
    {
        var data = new TheoryData<string, byte[]>();
        // Members in another order and an extra one, members typed as objects holding typed
        // primitive records, an unused library, maps defined before the root, a pair array of
        // objects with the pair's members in another order.
        var reordered = new BlobBuilder().Header(root: 1)
            .Library(2, "Lib")
            .IntMap(3, 30, (5, 50), (6, 60))
            .Library(9, "Far.Away")
            .Class(4, 4, "Dictionary", ("KeyValuePairs", 3, "p[]")).Ref(40)
            .Byte(16).Int(40).Int(2) // pair array as an array of objects
            .Class(5, -7, "KeyValuePair", ("value", 2, null), ("key", 4, ("ItemType", 2)))
            .TypedInt(1)
            .Class(5, -8, "ItemType", ("value__", 0, (byte)8)).Int(4)
            .Byte(1).Int(-9).Int(-7).TypedInt(2).Byte(1).Int(-10).Int(-8).Int(3)
            .Class(5, 1, "SaveData", ("exp", 2, null), ("coins", 2, null), ("currentHardMode", 2, null), ("potions", 2, null),
                ("crystals", 2, null), ("lastLocatinID", 2, null), ("dictItemsSelectedByType", 2, null), ("dictItems", 2, null), ("extra", 1, null))
            .TypedInt(5).TypedLong(2).TypedInt(6).TypedInt(4).TypedInt(3).TypedInt(1).Ref(4).Ref(3).Text(77, "ignored")
            .End().Bytes;
        // In the selection map above, the pairs hold value before key: kind 4 with value 1, then
        // kind 3 with value 2. The second pair reuses the layouts -7 and -8 of the first. The test
        // expects them as Suit with 1 and Pet with 2.
        data.Add("reordered", reordered);
        // Maps without a pair array (never filled) and a null pair array.
        var noPairs = new BlobBuilder().Header().Library().Class(5, 1, "SaveData", BlobBuilder.SaveMembers)
            .Ref(3).Ref(4).Int(1).Long(2).Int(3).Int(4).Int(5).Int(6)
            .Class(4, 3, "Dictionary", ("Version", 0, (byte)8), ("HashSize", 0, (byte)8)).Int(0).Int(0)
            .Class(4, 4, "Dictionary", ("KeyValuePairs", 3, "p[]")).Null()
            .End().Bytes;
        data.Add("no pairs", noPairs);
        return data;
    }

    [Theory]
    [MemberData(nameof(OtherLayouts))]
    public void Any_well_formed_layout_of_the_record_is_read(string layout, byte[] blob)
    {
        var s = Decode(blob);
        // Both layouts store the same six numbers, in different member orders, so members must be
        // matched by name and not by position.
        Assert.Equal((1, 2L, 3, 4, 5, 6), (s.lastLocatinID, s.coins, s.crystals, s.potions, s.exp, s.currentHardMode));
        if (layout == "reordered")
        {
            // The pairs must come back in the order in which they were stored.
            Assert.Equal([new(5, 50), new(6, 60)], s.dictItems.ToList());
            Assert.Equal([new(ItemType.Suit, 1), new(ItemType.Pet, 2)], s.dictItemsSelectedByType.ToList());
        }
        else
        {
            Assert.Empty(s.dictItems);
            Assert.Empty(s.dictItemsSelectedByType);
        }
    }

    // ------------------------------------------------------------ blobs that are not a record

    public static TheoryData<string, byte[], string> NotARecord()
    {
        var members = BlobBuilder.SaveMembers;
        (string, byte, object?)[] With(int index, (string, byte, object?) m)
        {
            // The copy protects the shared static array, which other cases and tests use. The
            // index is the position in SaveMembers: 0 is dictItems, 3 coins, 5 potions and 6 exp.
            // A case that changes a member's type must also write values of the matching width, or
            // the stream would break before the type check.
            var copy = members.ToArray();
            copy[index] = m;
            return copy;
        }
        // Each row gives a name, a blob and a fragment of the expected reason. Several rows claim
        // huge sizes in a few bytes: the string length FF FF FF FF 07 decodes to 2147483647, and
        // "more pairs than bytes" declares 100,000,000 pairs covered by a single five-byte run of
        // nulls. These must be refused from the claimed size, not after filling memory. "coins as
        // Int32" shows that a narrower integer is not widened.
        return new TheoryData<string, byte[], string>
        {
            { "empty", [], "empty" },
            { "random", [0x42, 0x13, 0x99, 0x00, 0x01], "no stream header" },
            { "header only", new BlobBuilder().Header().Bytes, "end of the stream" },
            { "no message end", BlobBuilder.Save()[..^1], "end of the stream" },
            { "wrong root class", BlobBuilder.Save("PlayerProfile"), "'PlayerProfile', not a 'SaveData'" },
            { "root is a text", new BlobBuilder().Header().Text(1, "SaveData").End().Bytes, "not a class" },
            { "coins as Int32", BlobBuilder.Save(members: With(3, ("coins", 0, (byte)8)), values: b => b.Ref(3).Ref(4).Int(1).Int(2).Int(3).Int(4).Int(5).Int(6)), "'coins' is a Int32, not a 64-bit integer" },
            { "exp as double", BlobBuilder.Save(members: With(6, ("exp", 0, (byte)6)), values: b => b.Ref(3).Ref(4).Int(1).Long(2).Int(3).Int(4).Long(5).Int(6)), "'exp' is a Double" },
            { "potions as text", BlobBuilder.Save(members: With(5, ("potions", 1, null)), values: b => b.Ref(3).Ref(4).Int(1).Long(2).Int(3).Text(20, "4").Int(5).Int(6)), "'potions' is a text" },
            { "map as Int32", BlobBuilder.Save(members: With(0, ("dictItems", 0, (byte)8)), values: b => b.Int(9).Ref(4).Int(1).Long(2).Int(3).Int(4).Int(5).Int(6)), "'dictItems' is a Int32, not a map" },
            { "map reference missing", BlobBuilder.Save(values: b => b.Ref(99).Ref(4).Int(1).Long(2).Int(3).Int(4).Int(5).Int(6)), "Invalid member reference" },
            { "member missing", BlobBuilder.Save(members: members[..7], values: b => b.Ref(3).Ref(4).Int(1).Long(2).Int(3).Int(4).Int(5)), "'currentHardMode' is missing" },
            { "selection keyed by Int32", new BlobBuilder().Header().Library().Class(5, 1, "SaveData", members)
                .Ref(3).Ref(4).Int(1).Long(2).Int(3).Int(4).Int(5).Int(6).IntMap(3, 30).IntMap(4, 40, (1, 1)).End().Bytes, "not an item kind" },
            { "repeated key", new BlobBuilder().Header().Library().Class(5, 1, "SaveData", members)
                .Ref(3).Ref(4).Int(1).Long(2).Int(3).Int(4).Int(5).Int(6).IntMap(3, 30, (1, 1), (1, 2)).IntMap(4, 40).End().Bytes, "key 1 appears twice" },
            { "root missing", new BlobBuilder().Header(root: 5).Library().Class(5, 1, "SaveData", members).Ref(3).Ref(4).Int(1).Long(2).Int(3).Int(4).Int(5).Int(6).End().Bytes, "Invalid member reference" },
            { "id used twice", new BlobBuilder().Header().Text(1, "a").Text(1, "b").End().Bytes, "Duplicate Serialization Record Id" },
            { "huge string", new BlobBuilder().Header().Byte(6).Int(1).Raw([0xFF, 0xFF, 0xFF, 0xFF, 0x07]).End().Bytes, "end of the stream" },
            { "huge array", new BlobBuilder().Header().Byte(16).Int(1).Int(int.MaxValue).End().Bytes, "Invalid value: `2147483647`" },
            { "huge member count", new BlobBuilder().Header().Byte(4).Int(1).Str("X").Int(1 << 30).End().Bytes, "end of the stream" },
            { "nulls beyond the array", new BlobBuilder().Header().Byte(16).Int(1).Int(3).Byte(14).Int(int.MaxValue).End().Bytes, "Unexpected Null Record count" },
            { "unknown class layout", new BlobBuilder().Header().Byte(1).Int(1).Int(42).End().Bytes, "Invalid member reference" },
            { "method call record", new BlobBuilder().Header().Byte(21).End().Bytes, "21 Record Type is not supported" },
            { "array of nulls", new BlobBuilder().Header().Byte(15).Int(1).Int(int.MaxValue / 2).Byte(17).Raw(new byte[40_000]).End().Bytes, "Invalid value: `17`" },
            { "more pairs than bytes", new BlobBuilder().Header().Library().Class(5, 1, "SaveData", members)
                .Ref(3).Ref(4).Int(1).Long(2).Int(3).Int(4).Int(5).Int(6)
                .Class(4, 3, BlobBuilder.MapClass, ("KeyValuePairs", 3, "pair[]")).Ref(30)
                .Byte(7).Int(30).Byte(0).Int(1).Int(100_000_000).Byte(3).Str("pair").Byte(14).Int(100_000_000)
                .IntMap(4, 40).End().Bytes, "more than the blob can hold" },
            { "bad version", new BlobBuilder().Byte(0).Int(1).Int(-1).Int(2).Int(0).End().Bytes, "no stream header" },
        };
    }

    [Theory]
    [MemberData(nameof(NotARecord))]
    public void A_blob_that_is_not_a_record_gives_none_with_a_clear_log_line(string what, byte[] blob, string reason)
    {
        using var cap = Log.Capture();
        Assert.Null(HelpSerialize.ByteArrayToObject(blob));
        // Exactly one line is allowed, so a failure is neither silent nor reported twice.
        var line = Assert.Single(cap.Lines);
        // An empty blob has its own wording without the general prefix, so it can be told apart in
        // the log from a damaged save.
        if (what == "empty") Assert.Equal("Cloud save is empty", line.Text);
        else
        {
            Assert.StartsWith("Cloud save could not be read: ", line.Text);
            Assert.Contains(reason, line.Text);
        }
        // The same blob goes through TryDecode, which must report failure through its return value
        // and hand the reason back directly.
        Assert.False(HelpSerialize.TryDecode(blob, out var none, out var problem));
        Assert.Null(none);
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void Deep_nesting_ends_the_read_instead_of_exhausting_the_stack()
    {
        // Each of the 100,000 objects holds the next one as its only member, and the innermost
        // holds null. A reader that called itself once per level could run out of stack, which
        // ends the process and cannot be caught.
        var b = new BlobBuilder().Header();
        for (int i = 1; i <= 100_000; i++) b.Class(4, i, "Nest", ("inner", 2, null));
        var blob = b.Null().End().Bytes;
        Assert.False(HelpSerialize.TryDecode(blob, out _, out var problem));
        // The complaint is about the root's class and not the depth, so the whole nesting was read
        // before the blob was refused.
        Assert.Contains("the root object is a 'Nest', not a 'SaveData'", problem);
    }

    // ------------------------------------------------------------ fuzzing

    private static byte[] Mutate(byte[] blob, int op, int at, byte[] bytes)
    {
        // An earlier truncation at position 0 can leave nothing, and the remainder below would
        // then divide by zero.
        if (blob.Length == 0) return bytes;
        int i = at % blob.Length;
        var list = blob.ToList();
        switch (op)
        {
            case 0: // overwrite
                // Overwriting stops at the end of the blob, so this operation never changes its
                // length.
                for (int k = 0; k < bytes.Length && i + k < list.Count; k++) list[i + k] = bytes[k];
                break;
            case 1: // truncate
                list.RemoveRange(i, list.Count - i);
                break;
            case 2: // insert
                list.InsertRange(i, bytes);
                break;
            case 3: // remove a run
                // The run is cut to what is left: removing 9 bytes with 4 remaining takes just
                // those 4.
                list.RemoveRange(i, Math.Min(bytes.Length, list.Count - i));
                break;
            default: // flip one bit
                // The lowest three bits of the first byte choose the bit: a value of 10 gives 2,
                // so bit 2 (mask 4) is flipped. This needs at least one byte, which the generator
                // below provides.
                list[i] ^= (byte)(1 << (bytes[0] & 7));
                break;
        }
        return list.ToArray();
    }

    private static void MustNotThrow(byte[] blob)
    {
        using var cap = Log.Capture();
        var result = HelpSerialize.ByteArrayToObject(blob);
        // A save is an acceptable outcome too, since damage inside a stored number can still leave
        // a well-formed record.
        Assert.True(result is null or SaveData);
        // Whenever nothing is returned, exactly one line must say why; this holds for arbitrary
        // damage as for the listed cases.
        if (result == null) Assert.Single(cap.Lines);
    }

    [Fact]
    public void Thousands_of_mutated_truncated_and_random_blobs_never_throw_out_of_the_read()
    {
        var mutated = Gen.Select(GenSave, Gen.Int[0, 4].Array[1, 4], Gen.Int[0, 1 << 20], Gen.Byte.Array[1, 9],
            (s, ops, at, bytes) =>
            {
                var blob = HelpSerialize.ObjectToByteArray(s);
                // Up to four operations are applied one after another to the same blob. The offset
                // depends on the operation: with a position of 100, operation 0 starts at 100 and
                // operation 3 at 23857, each then reduced to the current length.
                foreach (var op in ops) blob = Mutate(blob, op, at + op * 7919, bytes);
                return blob;
            });
        mutated.Sample(MustNotThrow, iter: 5000);

        // Random tails after a valid header and library exercise every record kind.
        var prefix = new BlobBuilder().Header().Library().Bytes;
        Gen.Byte.Array[0, 200].Select(tail => prefix.Concat(tail).ToArray()).Sample(MustNotThrow, iter: 3000);
        // These blobs have no valid start at all and may be empty, which tests the header check
        // and the empty case.
        Gen.Byte.Array[0, 300].Sample(MustNotThrow, iter: 2000);
    }
}
