using Palisade.Platform;
using Palisade.Village;

namespace Palisade.Data;

/// <summary>
/// The item catalogue: every kind of thing that can stand on the ground, made by the content tool and
/// loaded by name ("ItemsCollection"). The game only reads it; the editing operations serve the tool.
/// </summary>
public sealed class ItemsCollection
{
    /// <summary>Item ids that the id picker draws from: 1000..9998.</summary>
    public const int FirstId = 1000, EndId = 9999;

    /// <summary>How many draws the id picker tries before it gives up on a crowded catalogue.</summary>
    public const int MaxIdDraws = 100000;

    public List<ItemData> list = new();

    /// <summary>Appends a new kind with default values and a free id.</summary>
    public ItemData AddNewItem()
    {
        var item = new ItemData { id = _GetUnusedId(), name = "New Item" };
        list.Add(item);
        return item;
    }

    /// <summary>A random id in 1000..9998 that no entry bears.</summary>
    /// <exception cref="InvalidOperationException">no free id was drawn in <see cref="MaxIdDraws"/> draws.</exception>
    public int _GetUnusedId() => CatalogueEntries.UnusedId(list, FirstId, EndId, MaxIdDraws, "item");

    /// <summary>Removes the entry at a 1-based position (1 is the first); other positions change nothing.</summary>
    public void RemoveItem(int index)
    {
        if (index >= 1 && index <= list.Count) list.RemoveAt(index - 1);
    }

    /// <summary>One kind of item: what it is called, how big it is, its numbers and its sprites per state.</summary>
    public sealed class ItemData : ICatalogueEntry
    {
        public int id;
        public string name = "";
        int ICatalogueEntry.Id => id;
        string ICatalogueEntry.Name => name;
        public Texture? thumb;
        /// <summary>Side of the square footprint, in cells; also the item's scale.</summary>
        public int gridSize = 4;
        public Configuration configuration = new();
        public List<int> idleSprites = new();
        public List<int> walkSprites = new();
        public List<int> attackSprites = new();
        public List<int> destroyedSprites = new();

        /// <summary>The sprite ids drawn in a state; any value but WALK, ATTACK and DESTROYED draws the idle ones.</summary>
        public List<int> GetSprites(Common.State state) => state switch
        {
            Common.State.WALK => walkSprites,
            Common.State.ATTACK => attackSprites,
            Common.State.DESTROYED => destroyedSprites,
            _ => idleSprites,
        };

        /// <summary>Adds the sprite to the state's list unless it is already there.</summary>
        public void AddSprite(SpriteCollection.SpriteData sprite, Common.State state)
        {
            var sprites = GetSprites(state);
            if (!sprites.Contains(sprite.id)) sprites.Add(sprite.id);
        }

        public void RemoveSprite(SpriteCollection.SpriteData sprite, Common.State state) => GetSprites(state).Remove(sprite.id);

        /// <summary>Gives a hand-edited or damaged entry the parts every reader relies on (name, numbers, sprite lists).</summary>
        public void FillMissingParts()
        {
            name ??= "";
            configuration ??= new Configuration();
            idleSprites ??= new List<int>();
            walkSprites ??= new List<int>();
            attackSprites ??= new List<int>();
            destroyedSprites ??= new List<int>();
        }

        public override string ToString() => $"{name} ({id})";
    }

    /// <summary>The numbers of one kind. Times in seconds, distances in cells, speeds in cells per second.</summary>
    public sealed class Configuration
    {
        /// <summary>Construction time with a builder, or training time of a troop, in seconds.</summary>
        public float buildTime;
        /// <summary>A unit (troop, builder, tower figure): never on the grid, never tapped, the only kind defences aim at.</summary>
        public bool isCharacter;
        /// <summary>Walking speed, cells per second.</summary>
        public float speed;
        /// <summary>Above 0 an attacker fights once the target's centre is this close, in cells; 0 walks up to it.</summary>
        public float attackRange;
        /// <summary>Above 0 the item is a defence that shoots units this close, in cells.</summary>
        public float defenceRange;
        public float healthPoints;
        /// <summary>Damage dealt per hit.</summary>
        public float hitPoints;
        /// <summary>Units per hour of real time; above 0 the item is a producer.</summary>
        public float productionRate;
        /// <summary>"gold" or "elixir" for producers.</summary>
        public string? product;
    }
}
