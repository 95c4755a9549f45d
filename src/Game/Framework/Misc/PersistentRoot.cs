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

    private EaseLogger? logger_;
    private SceneUtility? sceneUtility_;
    private static PersistentRoot? s_root_;

    public static PersistentRoot? root => s_root_;

    public EaseLogger? logger => logger_;

    public SceneUtility? sceneOpt => sceneUtility_;

    /// <summary>The factory for the root's logger; tests point it at their own folder or clock.</summary>
    internal static Func<EaseLogger> LoggerFactory { get; set; } = () => new EaseLogger();

    /// <summary>Creates the root object at the scene root, kept across scenes. Hosts call this once at start-up.</summary>
    public static PersistentRoot Create()
    {
        if (s_root_ != null && !s_root_.IsDestroyed)
            return s_root_;
        var holder = new SceneObject(OBJECT_NAME);
        holder.KeepAcrossScenes();
        return holder.AddComponent<PersistentRoot>();
    }

    protected override void Awake()
    {
        if (s_root_ != null && !s_root_.IsDestroyed && s_root_ != this)
        {
            Loom.Log.Warning("PersistentRoot 已存在, 多余的根被移除: " + SceneObject.Path);
            SceneObject.Destroy(SceneObject);
            return;
        }
        s_root_ = this;
        SceneObject.KeepAcrossScenes();
        logger_ = LoggerFactory();
        try
        {
            logger_.Begin();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without a file the framework still logs to the console; the run goes on.
            Loom.Log.Error("日志文件无法创建: " + e.Message);
        }
        LogFile.Attach(logger_);
        sceneUtility_ = new SceneUtility();
    }

    protected override void OnDestroy()
    {
        if (s_root_ != this)
            return;
        sceneUtility_?.MarkDone();
        if (logger_ != null)
        {
            LogFile.Detach(logger_);
            logger_.End();
        }
        s_root_ = null;
    }
}
