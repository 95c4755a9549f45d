using Loom;
using Loom.UI;
using MistyHarbour.Story.State;

namespace MistyHarbour.Editor;

/// <summary>
/// A text field over a result list: the results written "key op value" and joined by ";". Ending an edit reads
/// the text back; pieces that are not three parts split at single blanks are logged and dropped, and the field is
/// rewritten from the list, so dropped pieces vanish from it.
/// </summary>
public sealed class ResultListInputField : Component
{
    public InputField? inputField;
    public ResultData? resultData;

    public void Init(ResultData? data)
    {
        resultData = data;
        if (inputField != null)
        {
            inputField.OnEndEdit.RemoveListener(OnEndEdit);
            inputField.OnEndEdit.AddListener(OnEndEdit);
        }
        RefreshView();
    }

    public void UnInit()
    {
        resultData = null;
        inputField?.OnEndEdit.RemoveListener(OnEndEdit);
    }

    public void RefreshView() =>
        inputField?.SetTextWithoutNotify(resultData == null ? "" : string.Join(";", resultData.resultList.Select(r => r.ToEditFormat())));

    public void OnEndEdit(string text)
    {
        Log.Info(SceneObject.Name + " EndEdit:" + text);
        if (resultData == null)
            return;
        resultData.resultList.Clear();
        resultData.resultList = new List<Result>();
        try
        {
            foreach (var piece in (text ?? "").Split(';'))
            {
                var result = new Result();
                if (result.ReadFromFormat(piece))
                    resultData.resultList.Add(result);
            }
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidOperationException)
        {
            Log.Error("expression format wrong! " + text);
        }
        RefreshView();
    }
}
