using Loom;
using Loom.Content;

namespace Vesk.Game.UI;

/// <summary>A named list of components, filled by scene data, that a window reads its parts from.</summary>
public class ViewMapUtil : Component
{
    /// <summary>One named component.</summary>
    public sealed class DataBean
    {
        public string componentName = "";
        public Component? componentObj;

        public DataBean(string componentName, Component? componentObj)
        {
            this.componentName = componentName;
            this.componentObj = componentObj;
        }

        /// <summary>For the content layer, which fills the fields from a template.</summary>
        private DataBean()
        {
        }
    }

    [Serialized]
    private List<DataBean> dataList = new();

    [Serialized]
    private int windowType = -1;

    public int WindowType
    {
        get => windowType;
        set => windowType = value;
    }

    public List<DataBean> getAllDatas() => dataList;

    public void AddComponents(DataBean bean) => dataList.Add(bean);
}
