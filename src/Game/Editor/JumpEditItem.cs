/*
 * Edits one judge of a jump node in place. SetData binds the row and fills both fields, each
 * finished edit is written straight into the bound judge, and a delete click is handed to the
 * owner's callback, which does the removal.
 */
using Loom;
using Loom.UI;

namespace MistyHarbour.Editor;

/// <summary>One judge of a jump node: its condition and its target id, both free text.</summary>
public sealed class JumpEditItem : Component
{
    public InputField? expressionInput;
    public InputField? targetInput;
    public Button? deleteBtn;
    public JumpJudgeEditData? editData;

    public void SetData(JumpJudgeEditData? data)
    {
        editData = data;
        // Rows are reused for other judges, so old listeners go first; otherwise each rebinding
        // would add another call per edit or click. With null data the row stays without listeners
        // and keeps its old texts.
        expressionInput?.OnEndEdit.RemoveAllListeners();
        targetInput?.OnEndEdit.RemoveAllListeners();
        deleteBtn?.OnClick.RemoveAllListeners();
        if (data == null)
            return;
        expressionInput?.OnEndEdit.AddListener(OnExpressionInputEndEdit);
        targetInput?.OnEndEdit.AddListener(OnTargetInputEndEdit);
        deleteBtn?.OnClick.AddListener(OnClickDelete);
        RefreshView();
    }

    public void RefreshView()
    {
        expressionInput?.SetTextWithoutNotify(editData?.data?.expression ?? "");
        targetInput?.SetTextWithoutNotify(editData?.data?.targetStoryNodeId ?? "");
    }

    public void OnExpressionInputEndEdit(string text)
    {
        if (editData?.data is { } judge)
            judge.expression = text;
    }

    public void OnTargetInputEndEdit(string text)
    {
        if (editData?.data is { } judge)
            judge.targetStoryNodeId = text;
    }

    public void OnClickDelete()
    {
        // Passes the wrapper, not the judge, because the window looks up the position by that
        // object.
        if (editData != null)
            editData.onClickDelete?.Invoke(editData);
    }
}
