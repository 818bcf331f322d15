using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Velmoran.Platform.Core;

/// <summary>
/// What one object's fields held when its template had just built it, to put back when the scene
/// hands its copy out again (see <see cref="Scene.Spawn(Template, Microsoft.Xna.Framework.Vector3, float, GameObject?)"/>).
///
/// Every instance field the object's own classes declare is covered, none named one by one, so a
/// field added later is reset too: fields are set back to their built values; an array or a list
/// of its own (see <see cref="IsOwn"/>) gets its built contents back, in the same array or list; and a helper the object
/// made for itself (a readonly field of a class of its own assembly, as the pickups' shared life)
/// is put back the same way, field by field. The engine's own bookkeeping in the base classes
/// (<see cref="Component"/>, <see cref="Behaviour"/>) is the scene's to reset, and references to
/// other objects are kept as they are: they point into the copy's own tree or at shared content.
/// </summary>
internal sealed class BuiltState
{
    private readonly object live;
    private readonly object snapshot;
    private readonly TypePlan plan;
    private readonly (Array live, Array saved)[]? arrays;
    private readonly IRestorable[]? lists;
    private readonly BuiltState[]? helpers;

    private BuiltState(object live, Type stopAt, bool fieldsAsThey = false)
    {
        this.live = live;
        plan = TypePlan.For(live.GetType(), stopAt);
        snapshot = Clone(live);
        if (fieldsAsThey) return;
        // Copied back once now, to no change: the copier is made and compiled with the build,
        // not in the frame that first hands the copy out again.
        plan.Copier(live, snapshot);
        List<(Array, Array)>? arrayList = null;
        List<IRestorable>? listList = null;
        List<BuiltState>? helperList = null;
        foreach (var field in plan.fields)
        {
            var value = field.GetValue(live);
            switch (value)
            {
                case null:
                    break;
                case Array or IList when !IsOwn(field):
                    break;
                case Array array:
                    (arrayList ??= new()).Add((array, (Array)array.Clone()));
                    break;
                case IList list when field.FieldType.IsGenericType && field.FieldType.GetGenericTypeDefinition() == typeof(List<>):
                    (listList ??= new()).Add(ListState(field.FieldType.GetGenericArguments()[0], list));
                    break;
                default:
                    if (field.IsInitOnly && IsOwnHelper(value.GetType(), live.GetType()))
                        (helperList ??= new()).Add(new BuiltState(value, typeof(object)));
                    break;
            }
        }
        arrays = arrayList?.ToArray();
        lists = listList?.ToArray();
        helpers = helperList?.ToArray();
    }

    /// <summary>The built state of a component: the fields below the engine's base classes.</summary>
    public static BuiltState Of(Component component) =>
        new(component, component is Behaviour ? typeof(Behaviour) : typeof(Component));

    /// <summary>Only a copy of the component's fields as they are, for a component that puts its
    /// settings back itself (its other fields are an engine's bookkeeping).</summary>
    public static BuiltState Copy(Component component) => new(component, typeof(Component), fieldsAsThey: true);

    /// <summary>The object's fields as they were when this was taken.</summary>
    public object Built => snapshot;

    public void Restore()
    {
        plan.Copier(live, snapshot);
        if (arrays != null)
            foreach (var (array, saved) in arrays)
                Array.Copy(saved, array, saved.Length);
        if (lists != null)
            foreach (var list in lists)
                list.Restore();
        if (helpers != null)
            foreach (var helper in helpers)
                helper.Restore();
    }

    /// <summary>An array or list in a readonly or private field is the object's own; one in a
    /// public field (or a public property's) may be content's, shared by every copy.</summary>
    private static bool IsOwn(FieldInfo field)
    {
        if (field.IsInitOnly) return true;
        if (field.IsPublic) return false;
        const string backing = ">k__BackingField";
        if (!field.Name.EndsWith(backing, StringComparison.Ordinal)) return true;
        var property = field.DeclaringType!.GetProperty(field.Name[1..^backing.Length],
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
        return property?.GetMethod?.IsPublic != true;
    }

    /// <summary>A class of the object's own assembly that is not itself a scene part: the object
    /// made it for its own use.</summary>
    private static bool IsOwnHelper(Type helper, Type owner) =>
        helper.Assembly == owner.Assembly && helper.Assembly != typeof(Component).Assembly && !typeof(Component).IsAssignableFrom(helper);

    private static readonly Func<object, object> Clone = (Func<object, object>)Delegate.CreateDelegate(
        typeof(Func<object, object>), typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!);

    private interface IRestorable
    {
        void Restore();
    }

    private static IRestorable ListState(Type item, IList list) =>
        (IRestorable)Activator.CreateInstance(typeof(ListContents<>).MakeGenericType(item), list)!;

    private sealed class ListContents<T>(List<T> list) : IRestorable
    {
        private readonly T[] saved = list.ToArray();

        public void Restore()
        {
            list.Clear();
            list.AddRange(saved);
        }
    }

    /// <summary>The fields of one type and the method that copies the writable ones, made once.</summary>
    private sealed class TypePlan
    {
        private static readonly ConcurrentDictionary<(Type, Type), TypePlan> plans = new();
        public readonly FieldInfo[] fields;
        private readonly Type type;
        private Action<object, object>? copier;

        private TypePlan(Type type, Type stopAt)
        {
            this.type = type;
            var found = new List<FieldInfo>();
            for (var t = type; t != null && t != stopAt && t != typeof(object); t = t.BaseType)
                found.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
            fields = found.ToArray();
        }

        public static TypePlan For(Type type, Type stopAt) => plans.GetOrAdd((type, stopAt), static key => new TypePlan(key.Item1, key.Item2));

        /// <summary>Copies every writable field from the second object to the first, without boxing.</summary>
        public Action<object, object> Copier => copier ??= MakeCopier();

        private Action<object, object> MakeCopier()
        {
            var method = new DynamicMethod("Restore" + type.Name, null, [typeof(object), typeof(object)], typeof(BuiltState).Module, skipVisibility: true);
            var il = method.GetILGenerator();
            foreach (var field in fields)
            {
                if (field.IsInitOnly) continue;
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Ldfld, field);
                il.Emit(OpCodes.Stfld, field);
            }
            il.Emit(OpCodes.Ret);
            return method.CreateDelegate<Action<object, object>>();
        }
    }
}
