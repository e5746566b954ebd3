/*
 * Works out by reflection, once per record type, which fields become columns and which become
 * sheets. Of hands out the cached shape; the constructor runs Walk, which fills Columns and
 * Children and throws on a field it cannot lay out. BalanceSheets writes with Column.Get and
 * Child.Get and reads with Column.Set and Child.Reset, passing in the record each time, so one
 * shape serves all records of its type.
 */
using System.Collections;
using System.Reflection;
using StationKeeper.Game.Config;

namespace StationKeeper.Tools.Balance;

/// <summary>
/// How a balance record lays out in sheets: its plain values as columns (nested single records
/// flattened as "Record.Field", a repetitive list as "Field1".."FieldN"), and each list of records as a
/// sheet of its own. Fields marked to skip, and record types marked to skip, are left out.
/// </summary>
internal sealed class RecordShape
{
    private static readonly Dictionary<Type, RecordShape> _cache = new();

    /// <summary>A plain value reached from the record through <see cref="Chain"/> (with an item index for repetitive lists).</summary>
    public sealed record Column(string Name, FieldInfo[] Chain, Type Type, int RepeatIndex, RepetitiveTableValuesAttribute? Repeat)
    {
        /// <summary>
        /// Null when a nested record on the way is null; empty text past the end of a repetitive
        /// list, so 2 items in 4 columns leave the last two blank.
        /// </summary>
        public string? Get(object record)
        {
            var owner = Owner(record, create: false);
            if (owner is null) return null;
            var value = Chain[^1].GetValue(owner);
            if (Repeat is null) return BalanceValues.Format(value);
            var list = value as IList;
            return list is not null && RepeatIndex < list.Count ? BalanceValues.Format(list[RepeatIndex]) : "";
        }

        public void Set(object record, string? text, string where)
        {
            var owner = Owner(record, create: true)!;
            var field = Chain[^1];
            if (Repeat is null)
            {
                field.SetValue(owner, BalanceValues.Parse(text, Type, where));
                return;
            }
            var list = (IList?)field.GetValue(owner);
            // The first column starts a new list so old items do not remain; the others append.
            // The columns of one list must therefore be set in rising RepeatIndex order, as Walk
            // adds them.
            if (list is null || RepeatIndex == 0)
            {
                list = (IList)Activator.CreateInstance(field.FieldType)!;
                field.SetValue(owner, list);
            }
            // With InsertDefault a blank cell holds its place: 5, blank, 7 reads as 5, 0, 7 for
            // whole numbers. Without it the blank is dropped and the list is 5, 7.
            if (string.IsNullOrEmpty(text))
            {
                if (Repeat.InsertDefault) list.Add(Type.IsValueType ? Activator.CreateInstance(Type) : "");
                return;
            }
            list.Add(BalanceValues.Parse(text, Type, where));
        }

        /// <summary>
        /// Stops before the last field of the chain: for Stats.Speed it returns the Stats object,
        /// for a plain field the record itself. With create, a null on the way is filled with a new
        /// object.
        /// </summary>
        private object? Owner(object record, bool create)
        {
            var owner = record;
            for (var i = 0; i < Chain.Length - 1; i++)
            {
                var next = Chain[i].GetValue(owner);
                if (next is null)
                {
                    if (!create) return null;
                    next = Activator.CreateInstance(Chain[i].FieldType)!;
                    Chain[i].SetValue(owner, next);
                }
                owner = next;
            }
            return owner;
        }
    }

    /// <summary>A list of records held by the record: a sheet of its own.</summary>
    public sealed record Child(string Name, FieldInfo Field, Type ElementType)
    {
        public IList? Get(object record) => (IList?)Field.GetValue(record);

        public IList Reset(object record)
        {
            var list = (IList)Activator.CreateInstance(Field.FieldType)!;
            Field.SetValue(record, list);
            return list;
        }
    }

    private RecordShape(Type type)
    {
        Type = type;
        Walk(type, "", []);
    }

    public Type Type { get; }
    public List<Column> Columns { get; } = new();
    public List<Child> Children { get; } = new();

    public static RecordShape Of(Type type)
    {
        lock (_cache)
        {
            // The shape is stored after its constructor has finished, so a type that Walk refuses
            // is not cached and throws again on the next call.
            if (!_cache.TryGetValue(type, out var shape)) _cache[type] = shape = new RecordShape(type);
            return shape;
        }
    }

    /// <summary>
    /// Calls itself for nested records with a longer prefix and chain, adding to the same Columns.
    /// Record types must not nest themselves, even through another record, or the walk would not
    /// end.
    /// </summary>
    private void Walk(Type type, string prefix, FieldInfo[] chain)
    {
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.IsInitOnly || field.IsDefined(typeof(SkipTableValueAttribute)) || field.IsDefined(typeof(NonSerializedAttribute))) continue;
            var fieldType = field.FieldType;
            var path = chain.Append(field).ToArray();
            var name = prefix + field.Name;
            if (BalanceValues.IsPlain(fieldType))
            {
                Columns.Add(new Column(name, path, fieldType, 0, null));
            }
            else if (ListElement(fieldType) is { } element)
            {
                // A list inside a nested record is refused further down because Child reads its
                // field straight from the record, without a chain; a repetitive list there is
                // fine, as Column has one.
                if (field.GetCustomAttribute<RepetitiveTableValuesAttribute>() is { } repeat)
                {
                    if (!BalanceValues.IsPlain(element)) throw Unsupported(type, field, "a repetitive list must hold plain values");
                    // A field Cost with a count of 3 gives Cost1 to Cost3, with indexes 0 to 2.
                    for (var i = 0; i < repeat.Count; i++) Columns.Add(new Column(name + (i + 1), path, element, i, repeat));
                }
                else if (BalanceValues.IsPlain(element)) throw Unsupported(type, field, "a list of plain values needs its column count (RepetitiveTableValues)");
                else if (chain.Length > 0) throw Unsupported(type, field, "a list inside a nested record has no sheet");
                else if (!element.IsDefined(typeof(SkipTableAttribute))) Children.Add(new Child(field.Name, field, element));
            }
            else if (fieldType.IsClass && fieldType.GetConstructor(Type.EmptyTypes) is not null)
            {
                // Structs do not get here: GetValue would return a boxed copy, and Column.Set
                // would write into that copy instead of the record.
                if (!fieldType.IsDefined(typeof(SkipTableAttribute))) Walk(fieldType, name + ".", path);
            }
            else throw Unsupported(type, field, "its type has no sheet form");
        }
    }

    /// <summary>
    /// Matches the generic List itself, not arrays or derived lists. Walk asks this before its
    /// class test, which a list would also pass.
    /// </summary>
    private static Type? ListElement(Type type) =>
        type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;

    private static NotSupportedException Unsupported(Type type, FieldInfo field, string why) =>
        new($"{type.Name}.{field.Name} cannot be exchanged with sheets: {why}");
}
