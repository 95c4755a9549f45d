using System.Numerics;
using Loom;
using Loom.Content;
using Loom.Audio;
using Loom.Graphics;
using Loom.Media.Video;

namespace Vesk.Asset;

/// <summary>
/// A named cache of assets and of the objects made from them, released as a whole at a time the owner sets.
/// Assets are cached by path and type, so the group holds one reference per distinct pair.
/// </summary>
public class AssetGroup
{
    public readonly string name;
    private readonly Dictionary<(string Path, Type Type), object> assetsCache = [];
    private readonly List<(string Path, Type Type)> assetKeyList = [];
    private readonly List<string> subAssetPaths = [];
    private readonly AssetManager assetManager;
    private readonly HashSet<object> objects = new(ReferenceEqualityComparer.Instance);
    private double disposeTimeValue;

    public AssetGroup(string name, AssetManager assetManager)
    {
        this.name = name;
        this.assetManager = assetManager;
    }

    /// <summary>The manager the group loads through.</summary>
    public AssetManager Manager => assetManager;

    /// <summary>0 while in use; otherwise the clean-up clock time after which the group is disposed.</summary>
    public double disposeTime => disposeTimeValue;

    /// <summary>Distinct (path, type) pairs held.</summary>
    public int cachedCount => assetKeyList.Count;

    /// <summary>The path of every reference the group holds, one per cached entry (a path may repeat per type).</summary>
    public IEnumerable<string> HeldPaths => assetKeyList.Select(k => k.Path).Concat(subAssetPaths);

    /// <summary>Objects the group made and has not destroyed yet.</summary>
    public int objectCount => objects.Count;

    public object? LoadAsset(string path, Type type)
    {
        if (assetsCache.TryGetValue((path, type), out var cached))
            return cached;
        var asset = assetManager.LoadAsset(path, type);
        if (asset == null)
            return null;
        assetsCache[(path, type)] = asset;
        assetKeyList.Add((path, type));
        return asset;
    }

    public T? LoadAsset<T>(string path) where T : class => (T?)LoadAsset(path, typeof(T));

    public TextAsset? LoadTextAsset(string path) => LoadAsset<TextAsset>(path + ".txt");

    public Texture2D? LoadTexture2D(string path, string ext) => LoadAsset<Texture2D>(path + "." + ext);

    /// <summary>
    /// The sprite named subName inside the picture. Not cached by the group, but the reference it takes is
    /// given back when the group is disposed.
    /// </summary>
    public Sprite? LoadSubSprite(string path, string subName, string ext)
    {
        var sprite = assetManager.LoadSubAsset<Sprite>(path + "." + ext, subName);
        if (sprite != null)
            subAssetPaths.Add(path + "." + ext);
        return sprite;
    }

    /// <summary>A new sprite over the whole picture, pivot at its lower-left corner, destroyed with the group.</summary>
    public Sprite? CreateSprite(string path, string ext)
    {
        var texture = LoadTexture2D(path, ext);
        if (texture == null)
            return null;
        return Track(new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), Vector2.Zero, default, texture.Name));
    }

    public AudioClip? LoadAudioClip(string path) => LoadAsset<AudioClip>(path + ".mp3");

    /// <summary>A film; the platform's films are ".video" archives.</summary>
    public VideoClip? LoadVideoClip(string path) => LoadAsset<VideoClip>(path + VideoClip.Extension);

    public Template? LoadSceneObject(string path) => LoadAsset<Template>(path + ".prefab");

    /// <summary>
    /// A new object from the template under parent (none when there is no template). The assets the template
    /// names are loaded through this group, and the object is destroyed with it.
    /// </summary>
    public SceneObject? CreateSceneObject(string path, SceneObject? parent)
    {
        var template = LoadSceneObject(path);
        return template == null ? null : Track(template.Instantiate(parent, new AssetGroupResolver(this)));
    }

    /// <summary>Records an object the group made, so that disposal destroys it.</summary>
    public T Track<T>(T obj) where T : class
    {
        objects.Add(obj);
        return obj;
    }

    /// <summary>Takes the object out of the group (when it is there) and destroys it after the delay.</summary>
    public void Destroy(object obj, float delay)
    {
        objects.Remove(obj);
        AssetObjects.Destroy(obj, delay);
    }

    public void Release(double disposeTime) => disposeTimeValue = disposeTime;

    public AssetGroup Reset()
    {
        disposeTimeValue = 0;
        return this;
    }

    public bool TryDispose(double now)
    {
        if (disposeTimeValue > 0 && disposeTimeValue < now)
        {
            Dispose();
            return true;
        }
        return false;
    }

    /// <summary>Releases one reference per cached entry, destroys the objects it made, and empties itself.</summary>
    public void Dispose()
    {
        foreach (var (path, _) in assetKeyList)
            assetManager.UnloadAsset(path);
        foreach (var path in subAssetPaths)
            assetManager.UnloadAsset(path);
        foreach (var obj in objects)
            AssetObjects.Destroy(obj, 0);
        disposeTimeValue = 0;
        objects.Clear();
        assetsCache.Clear();
        assetKeyList.Clear();
        subAssetPaths.Clear();
    }
}
