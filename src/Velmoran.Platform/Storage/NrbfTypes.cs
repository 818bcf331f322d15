namespace Velmoran.Platform.Storage;

/// <summary>
/// The type of a member or list item in an MS-NRBF stream, with the names the standard .NET
/// serializer gives it: system types are named as in "mscorlib" (where the runtime forwards them
/// from), a list is the system class <c>System.Collections.Generic.List`1</c> of its item type.
/// </summary>
public abstract class NrbfType
{
    public const string SystemLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    public static readonly NrbfPrimitive Boolean = new("System.Boolean", 1);
    public static readonly NrbfPrimitive Int32 = new("System.Int32", 8);
    public static readonly NrbfPrimitive Int64 = new("System.Int64", 9);
    public static readonly NrbfPrimitive Single = new("System.Single", 11);
    public static readonly NrbfPrimitive Double = new("System.Double", 6);
    public static readonly NrbfType String = new NrbfStringType();

    private protected NrbfType(string name, string? library)
    {
        Name = name;
        Library = library;
    }

    /// <summary>The full type name as the stream records it.</summary>
    public string Name { get; }

    /// <summary>The library of a class of our own; null for system types.</summary>
    public string? Library { get; }

    private string? qualifiedName;

    /// <summary>The name with its library, as a generic argument is written.</summary>
    public string QualifiedName => qualifiedName ??= Name + ", " + (Library ?? SystemLibrary);

    public static NrbfPrimitiveArray ArrayOf(NrbfPrimitive item) => new(item);

    public static NrbfListType ListOf(NrbfType item) => new(item);

    /// <summary>The type of a single-dimensional array of this type (a list's item store).</summary>
    internal virtual NrbfType ArrayType => new NrbfSystemClass(Name + "[]", this);
}

/// <summary>A primitive of the format, written in place as its raw little-endian bytes.</summary>
public sealed class NrbfPrimitive : NrbfType
{
    internal NrbfPrimitive(string name, byte code) : base(name, null)
    {
        Code = code;
    }

    /// <summary>The format's number for the primitive (PrimitiveTypeEnumeration).</summary>
    public byte Code { get; }

    internal override NrbfType ArrayType => ArrayOf(this);
}

internal sealed class NrbfStringType : NrbfType
{
    public NrbfStringType() : base("System.String", null) { }

    internal override NrbfType ArrayType => new NrbfStringArray();
}

internal sealed class NrbfStringArray : NrbfType
{
    public NrbfStringArray() : base("System.String[]", null) { }
}

/// <summary>A single-dimensional array of a primitive: <c>bool[]</c>, <c>int[]</c>, <c>float[]</c>...</summary>
public sealed class NrbfPrimitiveArray : NrbfType
{
    internal NrbfPrimitiveArray(NrbfPrimitive item) : base(item.Name + "[]", null)
    {
        Item = item;
    }

    public NrbfPrimitive Item { get; }
}

/// <summary>A system class known only by name: here, the array types that hold a list's items.</summary>
internal sealed class NrbfSystemClass : NrbfType
{
    public NrbfSystemClass(string name, NrbfType item) : base(name, null)
    {
        Item = item;
    }

    /// <summary>The item type of the array this class stands for.</summary>
    public NrbfType Item { get; }
}

/// <summary>A <c>List&lt;T&gt;</c>: a system class with its item array, its count and a version.</summary>
public sealed class NrbfListType : NrbfType
{
    internal NrbfListType(NrbfType item)
        : base("System.Collections.Generic.List`1[[" + item.QualifiedName + "]]", null)
    {
        Item = item;
        Members = [("_items", item.ArrayType), ("_size", Int32), ("_version", Int32)];
    }

    public NrbfType Item { get; }

    internal IReadOnlyList<(string Name, NrbfType Type)> Members { get; }
}

/// <summary>A class of our own: its full name, its library and its members in declared order.</summary>
public sealed class NrbfClass : NrbfType
{
    public NrbfClass(string name, string library, params (string Name, NrbfType Type)[] members) : base(name, library)
    {
        Members = members;
    }

    public IReadOnlyList<(string Name, NrbfType Type)> Members { get; }

    internal override NrbfType ArrayType => new NrbfClassArray(this);
}

/// <summary>An array of a class of our own, named in that class's library.</summary>
internal sealed class NrbfClassArray : NrbfType
{
    public NrbfClassArray(NrbfClass item) : base(item.Name + "[]", item.Library)
    {
        Item = item;
    }

    public NrbfClass Item { get; }
}

/// <summary>An instance of a class of our own: one value per member, in member order.</summary>
public sealed class NrbfObject
{
    public NrbfObject(NrbfClass type, params object?[] values)
    {
        if (values.Length != type.Members.Count)
            throw new ArgumentException(type.Name + " has " + type.Members.Count + " members, not " + values.Length);
        Type = type;
        Values = values;
    }

    public NrbfClass Type { get; }
    public IReadOnlyList<object?> Values { get; }
}

/// <summary>A list's items with the capacity of its item array (the unused tail is written empty).</summary>
public sealed class NrbfList
{
    public NrbfList(IReadOnlyList<object?> items, int capacity)
    {
        if (capacity < items.Count) throw new ArgumentOutOfRangeException(nameof(capacity));
        Items = items;
        Capacity = capacity;
    }

    public static NrbfList Of<T>(List<T> list, Func<T, object?> item) => new(list.ConvertAll(x => item(x)), list.Capacity);

    public IReadOnlyList<object?> Items { get; }
    public int Capacity { get; }
}
