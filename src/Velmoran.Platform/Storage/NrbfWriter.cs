using System.Text;

namespace Velmoran.Platform.Storage;

/// <summary>
/// Writes one object graph as an MS-NRBF stream, record by record as the standard .NET serializer
/// lays it out, so any conforming reader accepts it:
/// the header; the root object; then every object it refers to, first come first written
/// (each written once and referred to by its id after that); then the end record. A class's
/// library precedes the first record that names it, a class's member names and types are written
/// with its first instance only (later instances point back to them), primitives are written in
/// place, strings in place the first time, and runs of empty array slots as one null record.
/// Ids count from 1 (the root) in the order objects and libraries are first met.
/// </summary>
public sealed class NrbfWriter
{
    private enum Record : byte
    {
        SerializedStreamHeader = 0,
        ClassWithId = 1,
        SystemClassWithMembersAndTypes = 4,
        ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6,
        BinaryArray = 7,
        MemberReference = 9,
        ObjectNull = 10,
        MessageEnd = 11,
        BinaryLibrary = 12,
        ObjectNullMultiple256 = 13,
        ObjectNullMultiple = 14,
        ArraySinglePrimitive = 15,
        ArraySingleString = 17,
    }

    private enum Kind : byte { Primitive = 0, String = 1, SystemClass = 3, Class = 4, StringArray = 6, PrimitiveArray = 7 }

    /// <summary>A list's item array: the items, then empty slots up to the capacity.</summary>
    private sealed record ItemArray(IReadOnlyList<object?> Items, int Length);

    private readonly BinaryWriter output;
    private readonly Dictionary<object, int> ids = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> libraries = new();
    private readonly Dictionary<string, int> classMetadata = new();
    private readonly Queue<(int Id, NrbfType Type, object Value)> pending = new();
    private int nextId = 1;

    private NrbfWriter(Stream stream)
    {
        output = new BinaryWriter(stream, new UTF8Encoding(false, true), leaveOpen: true);
    }

    /// <summary>The writer of <see cref="ToReusedBuffer"/> on this thread, with its buffer.</summary>
    [ThreadStatic] private static (NrbfWriter Writer, MemoryStream Buffer)? reused;

    /// <summary>Writes <paramref name="root"/> and everything it refers to as one stream.
    /// Values must match their declared types (bool, int, long, float, double, string,
    /// primitive arrays, <see cref="NrbfList"/>, <see cref="NrbfObject"/>, or null for references).</summary>
    public static void Write(Stream stream, NrbfObject root)
    {
        var writer = new NrbfWriter(stream);
        writer.WriteGraph(root);
        writer.output.Flush();
    }

    public static byte[] ToBytes(NrbfObject root)
    {
        using var memory = new MemoryStream();
        Write(memory, root);
        return memory.ToArray();
    }

    /// <summary>The stream of <paramref name="root"/> in a buffer this thread's writer keeps and
    /// writes over the next time: a save written during play makes no new buffer, nor a new
    /// writer and its tables. Valid until the thread's next call.</summary>
    public static ArraySegment<byte> ToReusedBuffer(NrbfObject root)
    {
        if (reused is not var (writer, buffer))
        {
            buffer = new MemoryStream();
            writer = new NrbfWriter(buffer);
            reused = (writer, buffer);
        }
        buffer.SetLength(0);
        writer.ids.Clear();
        writer.libraries.Clear();
        writer.classMetadata.Clear();
        writer.pending.Clear();
        writer.nextId = 1;
        writer.WriteGraph(root);
        writer.output.Flush();
        return new ArraySegment<byte>(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    private void WriteGraph(NrbfObject root)
    {
        int rootId = IdOf(root);
        output.Write((byte)Record.SerializedStreamHeader);
        output.Write(rootId);
        output.Write(-1); // no header object
        output.Write(1);  // format version 1.0
        output.Write(0);
        pending.Enqueue((rootId, root.Type, root));
        while (pending.Count > 0)
        {
            var (id, type, value) = pending.Dequeue();
            WriteObject(id, type, value);
        }
        output.Write((byte)Record.MessageEnd);
    }

    private int IdOf(object value)
    {
        int id = nextId++;
        ids.Add(value, id);
        return id;
    }

    private void WriteObject(int id, NrbfType type, object value)
    {
        switch (type, value)
        {
            case (NrbfClass cls, NrbfObject obj) when ReferenceEquals(obj.Type, cls):
                WriteClass(id, cls, cls.Members, obj.Values);
                break;
            case (NrbfListType list, NrbfList items):
                WriteClass(id, list, list.Members,
                    [new ItemArray(items.Items, items.Capacity), items.Items.Count, 0]);
                break;
            case (NrbfPrimitiveArray array, _):
                WritePrimitiveArray(id, array.Item, value);
                break;
            case (NrbfStringArray, ItemArray items):
                output.Write((byte)Record.ArraySingleString);
                output.Write(id);
                output.Write(items.Length);
                WriteItems(NrbfType.String, items, nullRuns: true);
                break;
            case (NrbfSystemClass array, ItemArray items):
                WriteBinaryArray(id, array.Item, items);
                break;
            case (NrbfClassArray array, ItemArray items):
                WriteBinaryArray(id, array.Item, items);
                break;
            default:
                throw new ArgumentException("a " + value.GetType().Name + " cannot be written as " + type.Name);
        }
    }

    private void WriteClass(int id, NrbfType type, IReadOnlyList<(string Name, NrbfType Type)> members, IReadOnlyList<object?> values)
    {
        var key = type.QualifiedName;
        if (classMetadata.TryGetValue(key, out var metadataId))
        {
            output.Write((byte)Record.ClassWithId);
            output.Write(id);
            output.Write(metadataId);
        }
        else
        {
            int? libraryId = type.Library == null ? null : LibraryId(type.Library);
            foreach (var member in members) DeclareLibraryOf(member.Type);
            classMetadata.Add(key, id);
            output.Write((byte)(libraryId == null ? Record.SystemClassWithMembersAndTypes : Record.ClassWithMembersAndTypes));
            output.Write(id);
            output.Write(type.Name);
            output.Write(members.Count);
            foreach (var member in members) output.Write(member.Name);
            foreach (var member in members) output.Write((byte)KindOf(member.Type));
            foreach (var member in members) WriteTypeInfo(member.Type);
            if (libraryId != null) output.Write(libraryId.Value);
        }
        for (int i = 0; i < members.Count; i++) WriteMember(members[i].Type, values[i], members[i].Name);
    }

    private void WriteMember(NrbfType type, object? value, string name)
    {
        if (type is NrbfPrimitive primitive)
        {
            WritePrimitive(primitive, value ?? throw new ArgumentException(name + " is a primitive and cannot be null"));
            return;
        }
        WriteReference(type, value);
    }

    /// <summary>A reference in a member or array slot: null, a string in place, or the id of an
    /// object that is written later (or was already).</summary>
    private void WriteReference(NrbfType type, object? value)
    {
        if (value == null)
        {
            output.Write((byte)Record.ObjectNull);
            return;
        }
        if (ids.TryGetValue(value, out var known))
        {
            output.Write((byte)Record.MemberReference);
            output.Write(known);
            return;
        }
        if (type is NrbfStringType)
        {
            var text = value as string ?? throw new ArgumentException("a " + value.GetType().Name + " is not a string");
            output.Write((byte)Record.BinaryObjectString);
            output.Write(IdOf(text));
            output.Write(text);
            return;
        }
        int id = IdOf(value);
        pending.Enqueue((id, type, value));
        output.Write((byte)Record.MemberReference);
        output.Write(id);
    }

    private void WriteBinaryArray(int id, NrbfType item, ItemArray items)
    {
        DeclareLibraryOf(item);
        output.Write((byte)Record.BinaryArray);
        output.Write(id);
        // An array of arrays is "jagged" in the format's terms; either way it has one dimension from 0.
        bool jagged = item is NrbfPrimitiveArray or NrbfStringArray or NrbfClassArray or NrbfSystemClass;
        output.Write((byte)(jagged ? 1 : 0));
        output.Write(1); // rank
        output.Write(items.Length);
        output.Write((byte)KindOf(item));
        WriteTypeInfo(item);
        WriteItems(item, items, nullRuns: !jagged);
    }

    /// <summary>The slots of an array of references. Runs of nulls are folded into one record,
    /// except in an array of arrays, where each null is a record of its own.</summary>
    private void WriteItems(NrbfType item, ItemArray items, bool nullRuns)
    {
        int nulls = items.Length - items.Items.Count;
        int run = 0;
        foreach (var value in items.Items)
        {
            if (value == null)
            {
                run++;
                continue;
            }
            WriteNulls(run, nullRuns);
            run = 0;
            WriteReference(item, value);
        }
        WriteNulls(run + nulls, nullRuns);
    }

    private void WriteNulls(int count, bool asRun)
    {
        if (count == 0) return;
        if (!asRun)
        {
            for (int i = 0; i < count; i++) output.Write((byte)Record.ObjectNull);
        }
        else if (count == 1)
        {
            output.Write((byte)Record.ObjectNull);
        }
        else if (count < 256)
        {
            output.Write((byte)Record.ObjectNullMultiple256);
            output.Write((byte)count);
        }
        else
        {
            output.Write((byte)Record.ObjectNullMultiple);
            output.Write(count);
        }
    }

    private void WritePrimitiveArray(int id, NrbfPrimitive item, object value)
    {
        var (values, length) = value switch
        {
            ItemArray items => (items.Items, items.Length),
            Array array when array.Rank == 1 && array.GetType().GetElementType() == ClrTypeOf(item) =>
                ((IReadOnlyList<object?>)array.Cast<object?>().ToArray(), array.Length),
            _ => throw new ArgumentException("a " + value.GetType().Name + " is not an array of " + item.Name),
        };
        output.Write((byte)Record.ArraySinglePrimitive);
        output.Write(id);
        output.Write(length);
        output.Write(item.Code);
        foreach (var v in values) WritePrimitive(item, v ?? throw new ArgumentException("an array of " + item.Name + " cannot hold null"));
        var zero = Activator.CreateInstance(ClrTypeOf(item))!;
        for (int i = values.Count; i < length; i++) WritePrimitive(item, zero);
    }

    private void WritePrimitive(NrbfPrimitive type, object value)
    {
        switch (type.Code, value)
        {
            case (1, bool b): output.Write(b); break;
            case (8, int i): output.Write(i); break;
            case (9, long l): output.Write(l); break;
            case (11, float f): output.Write(f); break;
            case (6, double d): output.Write(d); break;
            default: throw new ArgumentException("a " + value.GetType().Name + " is not a " + type.Name);
        }
    }

    private static Type ClrTypeOf(NrbfPrimitive type) => type.Code switch
    {
        1 => typeof(bool),
        8 => typeof(int),
        9 => typeof(long),
        11 => typeof(float),
        6 => typeof(double),
        _ => throw new ArgumentException(type.Name),
    };

    private static Kind KindOf(NrbfType type) => type switch
    {
        NrbfPrimitive => Kind.Primitive,
        NrbfStringType => Kind.String,
        NrbfStringArray => Kind.StringArray,
        NrbfPrimitiveArray => Kind.PrimitiveArray,
        NrbfClass or NrbfClassArray => Kind.Class,
        _ => Kind.SystemClass,
    };

    private void WriteTypeInfo(NrbfType type)
    {
        switch (KindOf(type))
        {
            case Kind.Primitive:
                output.Write(((NrbfPrimitive)type).Code);
                break;
            case Kind.PrimitiveArray:
                output.Write(((NrbfPrimitiveArray)type).Item.Code);
                break;
            case Kind.SystemClass:
                output.Write(type.Name);
                break;
            case Kind.Class:
                output.Write(type.Name);
                output.Write(libraries[type.Library!]);
                break;
        }
    }

    private void DeclareLibraryOf(NrbfType type)
    {
        if (KindOf(type) == Kind.Class) LibraryId(type.Library!);
    }

    private int LibraryId(string library)
    {
        if (libraries.TryGetValue(library, out var id)) return id;
        id = nextId++;
        libraries.Add(library, id);
        output.Write((byte)Record.BinaryLibrary);
        output.Write(id);
        output.Write(library);
        return id;
    }
}
