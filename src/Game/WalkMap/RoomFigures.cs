using Loom;
using Loom.Content;
using MV.Avg;
using MistyHarbour.Core;
using MistyHarbour.Story.Roles;
using MistyHarbour.Story.State;
using MistyHarbour.WalkMap.Figures;

namespace MistyHarbour.WalkMap;

/// <summary>
/// The figures a room spawns: the current role's player figure and the monsters, each cloned from its template,
/// which the room holds through one owner per address until it gives them all back; and the other figures of the
/// room beside the player (<see cref="Others"/>), known from its entry on, so that nothing searches its tree for
/// them while it runs.
/// </summary>
internal sealed class RoomFigures(WalkMap room)
{
    private readonly Dictionary<string, AssetUser> assetUserDic = new(StringComparer.Ordinal);
    private readonly List<MonsterBase> monsterList = new();
    private readonly List<Walker> others = new();

    /// <summary>The player's figure, once loaded; none after the room is left.</summary>
    public Player? Player { get; private set; }

    public IReadOnlyList<MonsterBase> Monsters => monsterList;

    /// <summary>
    /// Every figure of the room but the player: those its template placed (shown or not yet), the monsters it
    /// spawned and those its scripts cloned in since (<see cref="AddFigure"/>).
    /// </summary>
    public IReadOnlyList<Walker> Others => others;

    /// <summary>As the room is entered: the figures its tree holds now, the player apart.</summary>
    public void CollectOthers()
    {
        others.Clear();
        foreach (var figure in room.SceneObject.GetComponentsInChildren<Walker>(includeInactive: true))
            AddFigure(figure);
    }

    /// <summary>A figure put into the room after its entry (a scripted ghost); the player and one known already are left out.</summary>
    public void AddFigure(Walker figure)
    {
        ArgumentNullException.ThrowIfNull(figure);
        if (figure != Player && !others.Contains(figure))
            others.Add(figure);
    }

    /// <summary>The current role's figure under the room's player place, with the start animation and the one-time colour the store asks for.</summary>
    public void LoadPlayer(PlayerData store)
    {
        var role = RoleManager.GetCurRole;
        var template = Load(role.modelPath);
        var parent = room.playerPos ?? room.walkLine;
        if (template != null && parent != null)
        {
            var figure = template.Instantiate(parent.SceneObject);
            Player = figure.GetComponent<Player>();
            if (Player == null)
            {
                MGLogger.LogError("角色模型上没有 Player 组件：" + role.modelPath);
                SceneObject.DestroyImmediate(figure);
            }
        }
        if (Player == null)
            return;
        var startAnimation = store.GetString(WalkMap.StartAnimationKey);
        if (!string.IsNullOrWhiteSpace(startAnimation))
        {
            Player.PlayAnimation(startAnimation);
            store.SetString(WalkMap.StartAnimationKey, "");
        }
        Player.SetPlayerColor(store.GetString(WalkMap.OneTimePlayerColorKey));
        store.SetString(WalkMap.OneTimePlayerColorKey, "");
    }

    /// <summary>A monster from its template at the named start point of the walk line, else at the room's monster start.</summary>
    public MonsterBase? AddMonster(string monsterPath, string? monsterStartPosName)
    {
        var parent = room.monsterPos ?? room.walkLine;
        if (Load(monsterPath) is not { } template || parent == null)
            return null;
        var clone = template.Instantiate(parent.SceneObject);
        var monster = clone.GetComponent<MonsterBase>();
        if (monster == null)
        {
            MGLogger.LogError("怪物模型上没有 MonsterBase 组件：" + monsterPath);
            SceneObject.DestroyImmediate(clone);
            return null;
        }
        monster.Init(room.CheckBlock);
        var start = string.IsNullOrWhiteSpace(monsterStartPosName) ? null : room.walkLine?.SceneObject.FindChild(monsterStartPosName)?.RectTransform;
        start ??= room.monsterStartPos;
        if (start != null)
            monster.Visual.CopyTransform(start);
        monsterList.Add(monster);
        AddFigure(monster);
        return monster;
    }

    /// <summary>Forgets the monsters without destroying them (a new entry spawns its own).</summary>
    public void ForgetMonsters() => monsterList.Clear();

    public void RemoveAllMonster()
    {
        foreach (var monster in monsterList)
        {
            if (!monster.IsDestroyed)
                SceneObject.DestroyImmediate(monster.SceneObject);
            others.Remove(monster);
        }
        monsterList.Clear();
    }

    /// <summary>Destroys the figures and gives back every template the room loaded.</summary>
    public void UnloadModels()
    {
        RemoveAllMonster();
        if (Player != null && !Player.IsDestroyed)
            SceneObject.DestroyImmediate(Player.SceneObject);
        Player = null;
        ReleaseTemplates();
    }

    /// <summary>Gives back every template the room loaded.</summary>
    public void ReleaseTemplates()
    {
        foreach (var user in assetUserDic.Values)
            LoadManager.Unload(user);
        assetUserDic.Clear();
    }

    /// <summary>The template at an address, held by the room's owner for that address.</summary>
    private Template? Load(string path)
    {
        if (!assetUserDic.TryGetValue(path, out var user))
        {
            user = new AssetUser(path);
            assetUserDic[path] = user;
        }
        var template = LoadManager.Load<Template>(path, user);
        if (template == null)
            MGLogger.LogError("走图模型加载失败：" + path);
        return template;
    }
}
