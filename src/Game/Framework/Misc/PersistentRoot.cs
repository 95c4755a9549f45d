using Loom;
using Vesk.Debug;
using Vesk.Scene;

namespace Vesk.Misc;

/// <summary>
/// The framework's boot root: one component kept alive across scenes from the first frame. It owns the
/// framework's file logger and scene loader; <see cref="LogFile.get"/> serves its logger while it lives.
/// </summary>
public sealed class PersistentRoot : Component
{
    public const string OBJECT_NAME = "PersistentRoot";

    private EaseLogger? loggerValue;
    private SceneUtility? sceneUtility;
    private static PersistentRoot? rootValue;

    public static PersistentRoot? root => rootValue;

    public EaseLogger? logger => loggerValue;

    public SceneUtility? sceneOpt => sceneUtility;

    /// <summary>The factory for the root's logger; tests point it at their own folder or clock.</summary>
    internal static Func<EaseLogger> LoggerFactory { get; set; } = () => new EaseLogger();

    /// <summary>Creates the root object at the scene root, kept across scenes. Hosts call this once at start-up.</summary>
    public static PersistentRoot Create()
    {
        if (rootValue != null && !rootValue.IsDestroyed)
            return rootValue;
        var holder = new SceneObject(OBJECT_NAME);
        holder.KeepAcrossScenes();
        return holder.AddComponent<PersistentRoot>();
    }

    protected override void Awake()
    {
        if (rootValue != null && !rootValue.IsDestroyed && rootValue != this)
        {
            Loom.Log.Warning("PersistentRoot 已存在, 多余的根被移除: " + SceneObject.Path);
            SceneObject.Destroy(SceneObject);
            return;
        }
        rootValue = this;
        SceneObject.KeepAcrossScenes();
        loggerValue = LoggerFactory();
        try
        {
            loggerValue.Begin();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a file the framework still logs to the console; the run goes on.
            Loom.Log.Error("日志文件无法创建: " + e.Message);
        }
        LogFile.Attach(loggerValue);
        sceneUtility = new SceneUtility();
    }

    protected override void OnDestroy()
    {
        if (rootValue != this)
            return;
        sceneUtility?.MarkDone();
        if (loggerValue != null)
        {
            LogFile.Detach(loggerValue);
            loggerValue.End();
        }
        rootValue = null;
    }
}
