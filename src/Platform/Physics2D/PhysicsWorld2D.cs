namespace Loom.Physics2D;

/// <summary>
/// The live colliders and bodies, and the contact pairs found by the last fixed step. Colliders join when they
/// are enabled and leave when disabled or destroyed; a pair whose collider left reports its exit on the next step.
/// </summary>
internal static class PhysicsWorld2D
{
    private static readonly List<Collider2D> Colliders = new();
    private static readonly List<Rigidbody2D> Bodies = new();
    private static readonly SortedDictionary<(int, int), (Collider2D A, Collider2D B)> Contacts = new();
    private static PhysicsStepSystem2D? system;

    static PhysicsWorld2D() => EngineState.Register(typeof(PhysicsWorld2D), Reset);

    public static IReadOnlyList<Collider2D> All => Colliders;

    public static void Add(Collider2D c)
    {
        EnsureSystem();
        if (!Colliders.Contains(c))
            Colliders.Add(c);
    }

    public static void Remove(Collider2D c) => Colliders.Remove(c);

    public static void Add(Rigidbody2D b)
    {
        EnsureSystem();
        if (!Bodies.Contains(b))
            Bodies.Add(b);
    }

    public static void Remove(Rigidbody2D b) => Bodies.Remove(b);

    private static void EnsureSystem()
    {
        if (system != null)
            return;
        system = new PhysicsStepSystem2D();
        Engine.RegisterSystem(system);
    }

    /// <summary>One fixed step: move kinematic bodies, then find contacts and report the changes.</summary>
    public static void Step(float dt)
    {
        // An empty world (every scene without bodies or colliders) has nothing to move or report.
        if (Bodies.Count == 0 && Colliders.Count == 0 && Contacts.Count == 0)
            return;
        foreach (var body in Bodies.ToArray())
            body.Integrate(dt);

        var shapes = new Shape2D[Colliders.Count];
        var members = Colliders.ToArray();
        for (var i = 0; i < members.Length; i++)
            shapes[i] = members[i].BuildShape();

        var now = new SortedDictionary<(int, int), (Collider2D A, Collider2D B)>();
        for (var i = 0; i < members.Length; i++)
        {
            for (var j = i + 1; j < members.Length; j++)
            {
                var a = members[i];
                var b = members[j];
                if (!CanContact(a, b) || !shapes[i].Overlaps(shapes[j]))
                    continue;
                var (first, second) = a.Id < b.Id ? (a, b) : (b, a);
                now[(first.Id, second.Id)] = (first, second);
            }
        }

        var exits = new List<(Collider2D A, Collider2D B)>();
        foreach (var (key, pair) in Contacts)
        {
            if (!now.ContainsKey(key))
                exits.Add(pair);
        }
        var enters = new List<(Collider2D A, Collider2D B)>();
        var stays = new List<(Collider2D A, Collider2D B)>();
        foreach (var (key, pair) in now)
        {
            if (Contacts.ContainsKey(key))
                stays.Add(pair);
            else
                enters.Add(pair);
        }
        Contacts.Clear();
        foreach (var (key, pair) in now)
            Contacts[key] = pair;

        foreach (var (a, b) in exits)
            Deliver(a, b, (h, other) => h.OnTriggerExit2D(other));
        foreach (var (a, b) in enters)
            Deliver(a, b, (h, other) => h.OnTriggerEnter2D(other));
        foreach (var (a, b) in stays)
            Deliver(a, b, (h, other) => h.OnTriggerStay2D(other));
    }

    private static bool CanContact(Collider2D a, Collider2D b)
    {
        if (!a.IsTrigger && !b.IsTrigger)
            return false;
        var bodyA = a.AttachedRigidbody;
        var bodyB = b.AttachedRigidbody;
        if (bodyA != null && bodyA == bodyB)
            return false;
        return IsSimulated(bodyA) || IsSimulated(bodyB);
    }

    private static bool IsSimulated(Rigidbody2D? body) => body != null && body.Simulated && body.IsActiveAndEnabled;

    private static void Deliver(Collider2D a, Collider2D b, Action<ITriggerHandler2D, Collider2D> call)
    {
        Notify(a, b, call);
        Notify(b, a, call);
    }

    /// <summary>Tells the handlers on the collider's object and, when its body sits elsewhere, on the body's object.</summary>
    private static void Notify(Collider2D self, Collider2D other, Action<ITriggerHandler2D, Collider2D> call)
    {
        var owner = self.SceneObjectOrNull;
        if (owner == null)
            return;
        NotifyObject(owner, other, call);
        var body = self.AttachedRigidbody;
        if (body?.SceneObjectOrNull is { } bodyObject && bodyObject != owner)
            NotifyObject(bodyObject, other, call);
    }

    private static void NotifyObject(SceneObject target, Collider2D other, Action<ITriggerHandler2D, Collider2D> call)
    {
        if (target.IsDestroyed)
            return;
        foreach (var component in target.Components.ToArray())
        {
            if (component is not ITriggerHandler2D handler || !component.IsActiveAndEnabled)
                continue;
            try
            {
                call(handler, other);
            }
            catch (Exception e)
            {
                Log.Error(component.GetType().Name + " on " + target.Path + " failed in a trigger callback: " + e);
            }
        }
    }

    /// <summary>Whether two colliders were found touching by the last step.</summary>
    public static bool InContact(Collider2D a, Collider2D b)
    {
        var key = a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);
        return Contacts.ContainsKey(key);
    }

    public static void Reset()
    {
        Colliders.Clear();
        Bodies.Clear();
        Contacts.Clear();
    }
}

/// <summary>Runs the fixed physics steps at the start of every frame, right after input.</summary>
internal sealed class PhysicsStepSystem2D : IFrameSystem
{
    private double accumulated;

    public FramePhase Phase => FramePhase.Input;

    public int Order => 100;

    public void Run()
    {
        var step = Physics2D.FixedDeltaTime;
        if (step <= 0)
            return;
        accumulated += Time.DeltaTime;
        var steps = 0;
        while (accumulated >= step - 1e-7 && steps < Physics2D.MaxStepsPerFrame)
        {
            accumulated -= step;
            steps++;
            PhysicsWorld2D.Step(step);
        }
        // A long frame drops the time it could not simulate instead of catching up forever.
        if (steps == Physics2D.MaxStepsPerFrame && accumulated > step)
            accumulated = 0;
    }

    public void Reset()
    {
        accumulated = 0;
        PhysicsWorld2D.Reset();
    }
}
