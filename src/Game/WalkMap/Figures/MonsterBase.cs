namespace MistyHarbour.WalkMap.Figures;

/// <summary>A figure that paces a room; what touching it does is its damage type.</summary>
public class MonsterBase : Walker
{
    public enum MonsterDamageType
    {
        /// <summary>Contact hurts the player.</summary>
        Normal = 0,

        /// <summary>Contact queues <see cref="triggerMapEvent"/>.</summary>
        MapEvent = 1,
    }

    public MonsterDamageType damageType;

    /// <summary>Map events queued on contact when the type is <see cref="MonsterDamageType.MapEvent"/>.</summary>
    public string triggerMapEvent = "";

    /// <summary>Sanity lost per hit when the type is <see cref="MonsterDamageType.Normal"/>.</summary>
    public float damage = 10f;

    public MonsterBase() => moveSpeed = 10f;

    /// <summary>Shows that the monster has just hurt the player.</summary>
    public virtual void Fade()
    {
    }

    /// <summary>Steps the way it faces; a refused step turns it round in the same frame.</summary>
    protected void Pace()
    {
        var facing = Visual.Dir;
        if (!WalkTowards(facing))
            Visual.Dir = !facing;
    }
}
