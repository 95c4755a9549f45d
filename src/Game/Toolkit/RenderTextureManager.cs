/*
 * Renders objects off-screen into textures. Callers reach the shared manager through its static
 * accessor, which builds it on demand, and ask it for a task. The task's constructor makes a root
 * object, a texture and a camera wired together; the manager then parents that root under itself
 * and picks its place from the last task in its list.
 */
using System.Numerics;
using Loom;
using Loom.Rendering.Targets;

namespace MistyHarbour.Toolkit;

/// <summary>An orthographic camera rendering into its own texture, on a child object "fx_camera".</summary>
public sealed class RenderTextureTask
{
    public readonly SceneObject sceneObject;
    public readonly RenderTarget renderTexture;
    public readonly Camera camera;

    public RenderTextureTask(Vector2 textureSize, float cameraSize)
    {
        sceneObject = new SceneObject("RenderTextureTask");
        // Fractions are cut off and each side is at least 1 pixel: 256.9 gives 256, and 0 gives 1.
        renderTexture = new RenderTarget(Math.Max(1, (int)textureSize.X), Math.Max(1, (int)textureSize.Y), "RenderTextureTask");
        var cameraObject = new SceneObject("fx_camera", sceneObject);
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -10);
        camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.OrthographicSize = cameraSize;
        camera.TargetTexture = renderTexture;
    }
}

/// <summary>Makes cameras with their own textures, placed side by side far from the scene.</summary>
public sealed class RenderTextureManager : Component
{
    private static RenderTextureManager? current;

    public readonly List<RenderTextureTask> taskList = new();

    public static RenderTextureManager instance
    {
        get
        {
            // The static reference outlives the component, so a destroyed manager is replaced by a
            // new one whose task list starts empty.
            if (current == null || current.IsDestroyed)
            {
                var holder = new SceneObject("RenderTextureManager");
                current = holder.AddComponent<RenderTextureManager>();
                holder.Transform.LocalPosition = new Vector3(0, 1000, 0);
            }
            return current;
        }
    }

    /// <summary>A new task under the manager, standing edge to edge with the previous one.</summary>
    public RenderTextureTask CreateTask(Vector2 textureSize, float cameraSize)
    {
        var task = new RenderTextureTask(textureSize, cameraSize);
        task.sceneObject.SetParent(SceneObject, keepWorld: false);
        var position = Vector3.Zero;
        if (taskList.Count > 0)
        {
            var previous = taskList[^1];
            // The two camera sizes add up to the distance between centres: after a first task of
            // size 5 at x 0, one of size 3 stands at x 8.
            position = previous.sceneObject.Transform.LocalPosition + new Vector3(previous.camera.OrthographicSize + cameraSize, 0, 0);
        }
        task.sceneObject.Transform.LocalPosition = position;
        taskList.Add(task);
        return task;
    }
}
