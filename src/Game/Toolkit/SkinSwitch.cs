using Loom;
using Loom.UI;

namespace MistyHarbour.Toolkit;

/// <summary>
/// Two recorded looks of a group of UI elements (the colours of graphics, the active flags of objects): look 0
/// for false, look 1 for true. The looks are recorded while the content is made and stored with it; at run time
/// <see cref="ShowSkin"/> switches between them.
/// </summary>
public sealed class SkinSwitch : Component
{
    public enum SkinChangeType
    {
        GraphicColor = 0,
        ActiveToggle = 1,
    }

    /// <summary>One element's part of a look.</summary>
    public sealed class SkinChangeData
    {
        public SkinChangeType type;
        public Graphic? graphic;
        public Color color;
        public SceneObject? sceneObject;
        public bool flag;

        /// <summary>Takes the element's current value into the look.</summary>
        public void Record()
        {
            if (type == SkinChangeType.GraphicColor && graphic != null)
                color = graphic.Color;
            else if (type == SkinChangeType.ActiveToggle && sceneObject != null)
                flag = sceneObject.ActiveSelf;
        }

        /// <summary>Gives the element the recorded value.</summary>
        public void Apply()
        {
            if (type == SkinChangeType.GraphicColor && graphic != null)
                graphic.Color = color;
            else if (type == SkinChangeType.ActiveToggle && sceneObject != null)
                sceneObject.SetActive(flag);
        }
    }

    /// <summary>One look: every tracked element's value.</summary>
    public sealed class SkinSet
    {
        public string name = "";
        public List<SkinChangeData> skinChangeDataList = new();

        public void Record()
        {
            foreach (var data in skinChangeDataList)
                data.Record();
        }

        public void Apply()
        {
            foreach (var data in skinChangeDataList)
                data.Apply();
        }
    }

    public List<Graphic> trackedGraphicList = new();
    public List<SceneObject> trackedSceneObjectList = new();
    public List<SkinSet> skinSetList = new();

    /// <summary>Shows look 1 (true) or look 0 (false); a look never recorded is missing and shows nothing.</summary>
    public void ShowSkin(bool flag)
    {
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} showSkin {1}", SceneObject.Name, flag ? "True" : "False"));
        var index = flag ? 1 : 0;
        if (index < skinSetList.Count)
            skinSetList[index].Apply();
    }

    /// <summary>
    /// In the content tools: records the elements' current values as look 1 (true) or look 0 (false). The
    /// game itself never records, so the looks stay as the content stored them.
    /// </summary>
    public void RecordSkin(bool flag)
    {
        if (!Application.IsEditor)
            return;
        DoValidate();
        RecordSet(skinSetList[flag ? 1 : 0]);
    }

    /// <summary>Gives the look one entry per tracked graphic, then one per tracked object, each with its current value.</summary>
    public void RecordSet(SkinSet set)
    {
        set.skinChangeDataList = new List<SkinChangeData>();
        foreach (var graphic in trackedGraphicList)
            set.skinChangeDataList.Add(new SkinChangeData { type = SkinChangeType.GraphicColor, graphic = graphic });
        foreach (var sceneObject in trackedSceneObjectList)
            set.skinChangeDataList.Add(new SkinChangeData { type = SkinChangeType.ActiveToggle, sceneObject = sceneObject });
        set.Record();
    }

    /// <summary>Makes sure both looks exist.</summary>
    public void DoValidate()
    {
        skinSetList ??= new List<SkinSet>();
        while (skinSetList.Count < 2)
            skinSetList.Add(new SkinSet());
    }

    /// <summary>Marks the content changed for the editor; nothing at run time.</summary>
    public static void SetDirty()
    {
    }
}
