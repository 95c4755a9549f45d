namespace MistyHarbour.WalkMap.Figures;

/// <summary>A monster of a room: its contact hurts the player or queues map events.</summary>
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

    /// <summary>Map events queued on contact for the map-event kind.</summary>
    public string triggerMapEvent = "";

    /// <summary>Sanity lost per hit for the normal kind.</summary>
    public float damage = 10f;

    public MonsterBase() => moveSpeed = 10f;

    /// <summary>Played after the monster has hurt the player.</summary>
    public virtual void Fade()
    {
    }
}
