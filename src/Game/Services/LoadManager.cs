using MistyHarbour.Core;
using Morvell.Asset;
using Vesk.Asset;

namespace MV.Avg;

/// <summary>
/// The one way the game loads assets: every load names an owner, which holds one slot per asset type. Loading
/// into a slot first gives back what the slot held; <see cref="Unload"/> empties all of an owner's slots; the
/// periodic clean-up then closes the bundles no slot refers to any more. Loads without an owner share the slots
/// of the main controller's common owner.
/// </summary>
public static class LoadManager
{
    public const string CommonAssetUserName = "CommonAssetUser";

    /// <summary>Owner to slot key (the asset type's simple name) to slot. Owners stay for the whole run.</summary>
    public static readonly Dictionary<IAssetUser, Dictionary<string, LoadTask>> TaskDic = new(ReferenceEqualityComparer.Instance);

    static LoadManager() => Loom.EngineState.Register(typeof(LoadManager), Reset);

    private static bool missingCommonUserLogged;
    private static bool missingManagerLogged;

    /// <summary>The owner of loads that name none; the main controller sets it at start-up.</summary>
    public static IAssetUser? CommonAssetUser { get; set; }

    /// <summary>The asset manager loads go through: the started bundle manager's, none before a set-up built one.</summary>
    public static AssetManager? CurrentAssetManager => BundleManager.instance?.assetManager;

    /// <summary>The asset of type T at the address for the owner (the common owner when none), or none.</summary>
    public static T? Load<T>(string path, IAssetUser? user = null) where T : class
    {
        if (CurrentAssetManager == null)
        {
            if (!missingManagerLogged)
            {
                missingManagerLogged = true;
                MGLogger.LogError("资源管理器不存在，资源加载均返回空 path=" + path);
            }
            return null;
        }
        // Addresses can be built from save-file strings; one that would leave the content is treated as missing:
        // like any load into a held slot it first gives back what the slot held, so no old picture stays shown.
        if (!ManifestRules.IsValidAssetPath(path.Replace('\\', '/')))
        {
            MGLogger.LogError("资源地址无效，不在内容目录内 path=" + path);
            if ((user ?? CommonAssetUser) is { } holder)
                GetTask<T>(holder)?.UnLoad();
            return null;
        }
        if (user == null)
        {
            user = CommonAssetUser;
            if (user == null)
            {
                if (!missingCommonUserLogged)
                {
                    missingCommonUserLogged = true;
                    MGLogger.LogError("公共资源使用者不存在，无主加载返回空 path=" + path);
                }
                return null;
            }
        }
        var task = GetTask<T>(user);
        if (task == null)
            return null;
        task.UnLoad();
        return task.Load(path);
    }

    /// <summary>
    /// Starts decoding the asset at the address on a worker so that its load later finds it ready: for what a page
    /// or a line is about to show while the one before is still on screen. Takes no reference; false when nothing
    /// was started (no manager, an invalid address, a closed bundle, decoded already, or a kind decoded on the loop).
    /// </summary>
    public static bool Prefetch(string path)
    {
        var address = path.Replace('\\', '/');
        return CurrentAssetManager is { } manager && ManifestRules.IsValidAssetPath(address) && manager.Prefetch(address);
    }

    /// <summary>The owner's slot for T, made on first use; a slot of another type with the same simple name is given back and replaced.</summary>
    public static LoadTask<T>? GetTask<T>(IAssetUser? user) where T : class
    {
        if (user == null)
        {
            MGLogger.LogError("Cant get task when user=");
            return null;
        }
        if (!TaskDic.TryGetValue(user, out var slots))
        {
            slots = new Dictionary<string, LoadTask>(StringComparer.Ordinal);
            TaskDic.Add(user, slots);
        }
        var key = typeof(T).Name;
        if (slots.TryGetValue(key, out var existing))
        {
            if (existing is LoadTask<T> typed)
                return typed;
            existing.UnLoad();
        }
        var task = new LoadTask<T>();
        slots[key] = task;
        return task;
    }

    /// <summary>Gives back every slot of the owner; the owner keeps its (now empty) slots.</summary>
    public static void Unload(IAssetUser? user)
    {
        if (user == null || !TaskDic.TryGetValue(user, out var slots))
            return;
        foreach (var task in slots.Values)
            task.UnLoad();
    }

    /// <summary>A clean-up pass with a one-second box on the current asset manager.</summary>
    public static void DoClean() => CurrentAssetManager?.Clean(1.0, 1.0);

    /// <summary>The address an owner's slot for T holds, or none.</summary>
    public static string? HeldAddress<T>(IAssetUser user) where T : class =>
        TaskDic.TryGetValue(user, out var slots) && slots.TryGetValue(typeof(T).Name, out var task) ? task.LoadingAddress : null;

    /// <summary>Back to a fresh run: no owners, no common owner, the once-only notes armed again.</summary>
    public static void Reset()
    {
        TaskDic.Clear();
        CommonAssetUser = null;
        missingCommonUserLogged = false;
        missingManagerLogged = false;
    }

    /// <summary>One slot: the address whose bundle reference it holds, none when empty.</summary>
    public abstract class LoadTask
    {
        protected string? loadingAddress;

        public string? LoadingAddress => loadingAddress;

        /// <summary>Gives back the held reference, when there is one, and empties the slot.</summary>
        public void UnLoad()
        {
            if (!string.IsNullOrWhiteSpace(loadingAddress))
                CurrentAssetManager?.UnloadAsset(loadingAddress);
            loadingAddress = null;
        }
    }

    /// <summary>A slot for assets of type T.</summary>
    public sealed class LoadTask<T> : LoadTask where T : class
    {
        /// <summary>Loads the address ("\" read as "/") and records it, also when nothing was found.</summary>
        public T? Load(string address)
        {
            loadingAddress = address.Replace('\\', '/');
            return CurrentAssetManager?.LoadAsset<T>(loadingAddress);
        }
    }
}
