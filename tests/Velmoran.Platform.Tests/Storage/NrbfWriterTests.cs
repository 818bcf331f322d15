/*
 * Checks the binary stream that NrbfWriter produces for the .NET remoting format. One test
 * compares the bytes of a small object with a layout written out by hand; most others write an
 * object graph and read it back with the platform's own NrbfDecoder, so that writer and reader
 * share no code. Graphs are built from NrbfClass descriptions and NrbfObject values, with NrbfList
 * for generic lists. The last tests cover refusals: a wrong value type is found when writing, a
 * wrong number of values already when the object is made.
 */
using System.Formats.Nrbf;
using System.Text;
using Velmoran.Platform.Storage;

namespace Velmoran.Platform.Tests.Storage;

public class NrbfWriterTests
{
    private const string Library = "Demo, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>
    /// Shared by many tests, and the member order matters: values are given to NrbfObject by
    /// position, x first and then name.
    /// </summary>
    private static readonly NrbfClass Point = new("Demo.Point", Library, ("x", NrbfType.Int32), ("name", NrbfType.String));

    /// <summary>
    /// The cast holds because the root is always an object with members, which the decoder returns
    /// as a ClassRecord.
    /// </summary>
    private static ClassRecord Decode(NrbfObject root) =>
        (ClassRecord)NrbfDecoder.Decode(new MemoryStream(NrbfWriter.ToBytes(root)));

    /// <summary>
    /// Counts a text in the raw bytes, for what decoding hides, such as a description written
    /// twice. After a hit the search resumes one byte further on, so overlapping hits count too.
    /// </summary>
    private static int Occurrences(byte[] stream, string text)
    {
        var needle = Encoding.UTF8.GetBytes(text);
        int count = 0;
        var rest = stream.AsSpan();
        for (int at; (at = rest.IndexOf(needle)) >= 0; rest = rest[(at + 1)..]) count++;
        return count;
    }

    [Fact]
    public void A_small_object_is_laid_out_record_by_record()
    {
        // Numbers are little-endian, four bytes each. Ids run on across kinds of record: the root
        // object is 1, its library 2 and the string 3, so a change in the order of numbering
        // breaks this test.
        byte[] expected =
        [
            0x00, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, // header: root 1, version 1.0
            0x0C, 2, 0, 0, 0, .. LengthPrefixed(Library),                     // library 2
            0x05, 1, 0, 0, 0, .. LengthPrefixed("Demo.Point"), 2, 0, 0, 0,    // class with members and types
            .. LengthPrefixed("x"), .. LengthPrefixed("name"),
            0x00, 0x01,                                                        // primitive, string
            0x08,                                                              // Int32
            2, 0, 0, 0,                                                        // in library 2
            7, 0, 0, 0,                                                        // x = 7
            0x06, 3, 0, 0, 0, .. LengthPrefixed("é"),                          // name: string object 3
            0x0B,                                                              // end
        ];
        Assert.Equal(expected, NrbfWriter.ToBytes(new NrbfObject(Point, 7, "é")));
    }

    /// <summary>
    /// The format stores a string's length in bytes, seven bits to a byte. Below 128 that is a
    /// single byte, which the assertion guards. The length counts UTF-8 bytes, not characters: "é"
    /// gives 2, 0xC3, 0xA9.
    /// </summary>
    private static byte[] LengthPrefixed(string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        Assert.True(bytes.Length < 128);
        return [(byte)bytes.Length, .. bytes];
    }

    public static TheoryData<NrbfPrimitive, object> Primitives => new()
    {
        { NrbfType.Boolean, true },
        { NrbfType.Int32, -123456 },
        { NrbfType.Int64, long.MinValue + 1 },
        { NrbfType.Single, 0.1f },
        { NrbfType.Double, Math.PI },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Primitive_members_and_arrays_decode_to_the_values_written(NrbfPrimitive type, object value)
    {
        // Two slots with only the second filled, so the default value is tested beside the given
        // one: for Int32 the array is 0, -123456.
        var values = Array.CreateInstance(value.GetType(), 2);
        values.SetValue(value, 1);
        var holder = new NrbfClass("Demo.Holder", Library, ("value", type), ("values", NrbfType.ArrayOf(type)));
        var record = Decode(new NrbfObject(holder, value, values));
        Assert.Equal(value, record.GetRawValue("value"));
        var array = record.GetArrayRecord("values")!.GetArray(values.GetType());
        Assert.Equal(values, array);
    }

    [Fact]
    public void A_list_keeps_its_capacity_in_its_item_array_and_its_count_apart()
    {
        var holder = new NrbfClass("Demo.Holder", Library, ("numbers", NrbfType.ListOf(NrbfType.Int32)));
        // Adding to an empty List<int> makes room for four items, so three numbers leave one spare
        // slot. It is written as 0 in _items, while _size stays 3.
        var numbers = new List<int> { 4, 5, 6 };
        var record = Decode(new NrbfObject(holder, NrbfList.Of(numbers, n => n)));

        var list = record.GetClassRecord("numbers")!;
        // The split cuts off the list's own assembly name after the closing brackets, and the
        // brackets it consumed are put back. Only the type and its argument are compared.
        Assert.Equal("System.Collections.Generic.List`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]",
            list.TypeName.AssemblyQualifiedName.Split("]], ")[0] + "]]");
        Assert.Equal(["_items", "_size", "_version"], list.MemberNames);
        Assert.Equal(new[] { 4, 5, 6, 0 }, ((SZArrayRecord<int>)list.GetArrayRecord("_items")!).GetArray());
        Assert.Equal(3, list.GetInt32("_size"));
    }

    [Fact]
    public void Objects_of_one_class_share_its_member_description_and_all_decode()
    {
        var holder = new NrbfClass("Demo.Holder", Library, ("points", NrbfType.ListOf(Point)));
        var points = new List<NrbfObject> { new(Point, 1, "a"), new(Point, 2, "b"), new(Point, 3, null) };
        var root = new NrbfObject(holder, NrbfList.Of(points, p => p));
        var bytes = NrbfWriter.ToBytes(root);

        // Three points, but their member name stands in the stream once: the later objects refer
        // to the first one's description instead of repeating it.
        Assert.Equal(1, Occurrences(bytes, "name"));
        var items = ((SZArrayRecord<SerializationRecord>)Decode(root).GetClassRecord("points")!.GetArrayRecord("_items")!).GetArray();
        // Three points in a list with room for four; the spare slot of a list of objects decodes
        // as null.
        Assert.Equal(4, items.Length);
        Assert.Null(items[3]);
        var decoded = items.Take(3).Cast<ClassRecord>().ToArray();
        Assert.All(decoded, p => Assert.Equal("Demo.Point", p.TypeName.FullName));
        Assert.Equal([1, 2, 3], decoded.Select(p => p.GetInt32("x")));
        Assert.Equal(["a", "b", null], decoded.Select(p => p.GetString("name")));
    }

    [Fact]
    public void A_class_of_another_library_met_first_inside_a_list_has_its_library_declared_before_use()
    {
        const string other = "Other, Version=2.0.0.0, Culture=neutral, PublicKeyToken=null";
        var tag = new NrbfClass("Other.Tag", other, ("id", NrbfType.Int32));
        var holder = new NrbfClass("Demo.Holder", Library, ("tags", NrbfType.ListOf(tag)));
        // The list's type name mentions the tag's library before any tag has been written. The
        // item can only be read if that library's record comes before the item's class record.
        var root = new NrbfObject(holder, new NrbfList([new NrbfObject(tag, 9)], 1));

        var list = Decode(root).GetClassRecord("tags")!;
        Assert.Contains("Other.Tag, Other, Version=2.0.0.0", list.TypeName.FullName);
        var item = (ClassRecord)((SZArrayRecord<SerializationRecord>)list.GetArrayRecord("_items")!).GetArray()[0]!;
        Assert.Equal("Other", item.TypeName.AssemblyName!.Name);
        Assert.Equal(9, item.GetInt32("id"));
    }

    [Fact]
    public void Lists_of_arrays_and_of_strings_keep_their_empty_slots()
    {
        var holder = new NrbfClass("Demo.Holder", Library,
            ("rows", NrbfType.ListOf(NrbfType.ArrayOf(NrbfType.Single))),
            ("words", NrbfType.ListOf(NrbfType.String)),
            ("missing", NrbfType.ListOf(NrbfType.String)));
        var shared = "same";
        // The second argument of NrbfList sets the length of _items. Three rows in 300 slots leave
        // 297 empty ones, and four words in 600 leave 596. Both runs exceed 255, the most that the
        // format's one-byte null count can hold, while the gaps inside the lists are short runs of
        // one and two.
        var root = new NrbfObject(holder,
            new NrbfList([new[] { 1f, 2f }, null, new[] { 3f }], 300),
            new NrbfList([shared, null, null, shared], 600),
            null);
        var record = Decode(root);

        // Without allowNulls the decoder throws on an array that holds nulls.
        var rows = record.GetClassRecord("rows")!.GetArrayRecord("_items")!.GetArray(typeof(float[][]), allowNulls: true);
        Assert.Equal(300, rows.Length);
        Assert.Equal(new[] { 1f, 2f }, ((SZArrayRecord<float>)rows.GetValue(0)!).GetArray());
        Assert.Null(rows.GetValue(1));
        Assert.Equal(new[] { 3f }, ((SZArrayRecord<float>)rows.GetValue(2)!).GetArray());

        var words = (string?[])record.GetClassRecord("words")!.GetArrayRecord("_items")!.GetArray(typeof(string[]), allowNulls: true);
        Assert.Equal(600, words.Length);
        Assert.Equal(["same", null, null, "same"], words.Take(4));
        Assert.All(words.Skip(4), Assert.Null);
        Assert.Null(record.GetClassRecord("missing"));
    }

    [Fact]
    public void An_object_met_twice_is_written_once_and_referred_to()
    {
        var pair = new NrbfClass("Demo.Pair", Library, ("left", Point), ("right", Point));
        var point = new NrbfObject(Point, 5, "p");
        // The same instance is given for both members. Equal record ids show a reference to one
        // object, where two copies would have had two ids.
        var record = Decode(new NrbfObject(pair, point, point));
        Assert.Equal(record.GetClassRecord("left")!.Id, record.GetClassRecord("right")!.Id);
        Assert.Equal(5, record.GetClassRecord("right")!.GetInt32("x"));
    }

    /// <summary>
    /// In order: a string, a long and a null for an Int32, an Int32 for a string, an object of
    /// another class, and a float array for an Int32 array. The long would fit by value, yet it is
    /// refused because nothing is converted.
    /// </summary>
    public static TheoryData<NrbfObject> Mismatches => new()
    {
        new NrbfObject(Point, "7", "name"),
        new NrbfObject(Point, 7L, "name"),
        new NrbfObject(Point, null, "name"),
        new NrbfObject(Point, 7, 7),
        new NrbfObject(new NrbfClass("Demo.Holder", Library, ("inner", Point)), new NrbfObject(new NrbfClass("Demo.Other", Library), [])),
        new NrbfObject(new NrbfClass("Demo.Holder", Library, ("values", NrbfType.ArrayOf(NrbfType.Int32))), new[] { 1f }),
    };

    [Theory]
    [MemberData(nameof(Mismatches))]
    public void A_value_that_does_not_match_its_declared_type_is_refused(NrbfObject root)
    {
        // Building these objects must succeed, as that happens while the test data is made; the
        // types are checked only in ToBytes.
        Assert.Throws<ArgumentException>(() => NrbfWriter.ToBytes(root));
    }

    [Fact]
    public void An_object_needs_one_value_per_member()
    {
        Assert.Throws<ArgumentException>(() => new NrbfObject(Point, 1));
    }
}
