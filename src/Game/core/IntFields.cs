namespace Terrarium;

/// <summary>
/// The int fields of a component by the names files and callers use: each single field's name
/// stands once, beside the field it reaches, and each family or grid brings its own names. One
/// table per component type; each component builds its index on first use.
/// </summary>
public sealed class IntFields<TOwner>
{
    public delegate ref int Field(TOwner owner);

    readonly (string Name, Field At)[] singles;
    readonly Func<TOwner, IEnumerable<IFieldTable<int>>> tables;

    /// <param name="singles">The single fields, each by its name.</param>
    /// <param name="tables">The owner's families and grids, in the order their names are listed.</param>
    public IntFields((string Name, Field At)[] singles, Func<TOwner, IEnumerable<IFieldTable<int>>> tables)
    {
        this.singles = singles;
        this.tables = tables;
    }

    /// <summary>The names of the single fields, in table order.</summary>
    public IEnumerable<string> SingleNames => singles.Select(s => s.Name);

    /// <summary>An index of <paramref name="owner"/>'s fields; <paramref name="ownerName"/> names it in the error for an unknown name.</summary>
    public Index For(TOwner owner, string ownerName) => new(this, owner, ownerName);

    /// <summary>Where one field lives: a position in a table, or, with no table, a single field.</summary>
    public readonly record struct Place(IFieldTable<int>? Table, int Position);

    public sealed class Index
    {
        readonly IntFields<TOwner> fields;
        readonly TOwner owner;
        readonly string ownerName;
        readonly Dictionary<string, Place> places = new(StringComparer.Ordinal);
        readonly List<string> names = [];

        internal Index(IntFields<TOwner> fields, TOwner owner, string ownerName)
        {
            this.fields = fields;
            this.owner = owner;
            this.ownerName = ownerName;
            for (int k = 0; k < fields.singles.Length; k++) Add(fields.singles[k].Name, new Place(null, k));
            foreach (var table in fields.tables(owner))
                for (int p = 0; p < table.Names.Count; p++) Add(table.Names[p], new Place(table, p));
        }

        void Add(string name, Place place)
        {
            places.Add(name, place);
            names.Add(name);
        }

        /// <summary>Every name: the single fields, then each table in turn.</summary>
        public IReadOnlyList<string> Names => names;

        /// <summary>Where the field of that exact name lives; throws for a name the owner does not have.</summary>
        public Place PlaceOf(string name) =>
            places.TryGetValue(name, out var place) ? place : throw new KeyNotFoundException($"{ownerName} has no int field {name}");

        public bool Has(string name) => places.ContainsKey(name);

        public ref int this[Place place] =>
            ref place.Table is { } table ? ref table.AtPosition(place.Position) : ref fields.singles[place.Position].At(owner);

        /// <summary>The field of that exact name; throws for a name the owner does not have.</summary>
        public ref int this[string name] => ref this[PlaceOf(name)];
    }
}
