using System.Globalization;
using System.Numerics;
using Loom;
using Loom.UI;
using MV.Avg;
using MistyHarbour.Core;

namespace MistyHarbour.Editor.Console;

/// <summary>The console's log tab: the game log read in pages, a test line, and clearing the log.</summary>
public sealed class ConsoleLogTab
{
    public const string ClearedLogLine = " 清空日志\r\n";

    /// <summary>The game log's text as last read.</summary>
    public string? textContent;
    public int textNumForeachPage = 1000;
    public int curTextPage;
    public int totalTextPage;
    public string showText = "";

    /// <summary>Font size of the log's text area.</summary>
    public int logFontSize;

    /// <summary>The error of the last log read or clear, shown above the text; empty when it worked.</summary>
    public string logError = "";

    /// <summary>Where the tab's text area is scrolled to.</summary>
    public Vector2 contentScrollPosition;

    /// <summary>Local time source of the clear line.</summary>
    internal static Func<DateTime> now = () => DateTime.Now;

    /// <summary>Draws the tab in the window's content rect: version and font size, the log buttons and paging, the current page's text.</summary>
    public void Draw(Rect content)
    {
        var h = GUIUtil.componentHeight;
        var w = content.Width;
        if (logFontSize <= 0)
            logFontSize = DebugGui.Skin.TextArea.FontSize;
        var row = new Rect(0, 0, w, h);
        DebugGui.Label(TestTool.DivRect(row, false, 0, 3), "版本号:" + Application.Version);
        DebugGui.Label(TestTool.DivRect(row, false, 3, 6), "字号:");
        if (DebugGui.Button(TestTool.DivRect(row, false, 7, 12), "-"))
            logFontSize = Math.Max(1, logFontSize - 1);
        DebugGui.Label(TestTool.DivRect(row, false, 8, 12), logFontSize.ToString(CultureInfo.InvariantCulture));
        if (DebugGui.Button(TestTool.DivRect(row, false, 9, 12), "+"))
            logFontSize++;

        row = new Rect(0, h, w, h);
        TestTool.Layout(row, false,
            (2f, r => LogButton(r, "TestLog")),
            (2f, r => LogButton(r, "刷新日志")),
            (2f, r => LogButton(r, "清空日志")),
            (1f, r => LogButton(r, "<<")),
            (1f, r => LogButton(r, "<")),
            (0.7f, r => DebugGui.Label(r, "第")),
            (1f, r => curTextPage = DebugGui.IntField(r, curTextPage)),
            (1.5f, r => DebugGui.Label(r, string.Format(CultureInfo.InvariantCulture, "/{0}页", totalTextPage))),
            (1f, r => LogButton(r, ">")),
            (1f, r => LogButton(r, ">>")));

        var top = h * 2f;
        if (logError.Length > 0)
        {
            DebugGui.Label(new Rect(0, top, w, h), logError);
            top += h;
        }
        var area = new Rect(0, top, w, content.Height - top);
        var textStyle = DebugGui.Skin.TextArea;
        var size = textStyle.FontSize;
        textStyle.FontSize = logFontSize;
        try
        {
            var viewWidth = area.Width - GUIUtil.ScrollbarWidth;
            contentScrollPosition = DebugGui.BeginScrollView(area, contentScrollPosition,
                new Rect(0, 0, viewWidth, Math.Max(area.Height, DebugGui.TextAreaHeight(showText))));
            DebugGui.TextArea(new Rect(0, 0, viewWidth, Math.Max(area.Height, DebugGui.TextAreaHeight(showText))), showText);
            DebugGui.EndScrollView();
        }
        finally
        {
            textStyle.FontSize = size;
        }
    }

    private void LogButton(Rect rect, string button)
    {
        if (DebugGui.Button(rect, button))
            OnLogButton(button);
    }

    private void OnLogButton(string button)
    {
        switch (button)
        {
            case "TestLog":
                // A whole number from 0 up to, not including, 1: the line always reads "TestInfo 0".
                MGLogger.LogError("TestInfo " + Random.Shared.Next(0, 1).ToString(CultureInfo.InvariantCulture));
                break;
            case "刷新日志":
                RefreshLog();
                break;
            case "清空日志":
                ClearLog();
                break;
            case "<<":
                TurnPage(-10);
                break;
            case "<":
                TurnPage(-1);
                break;
            case ">":
                TurnPage(1);
                break;
            case ">>":
                TurnPage(10);
                break;
        }
    }

    /// <summary>Reads the game log and shows its last page. Only the size goes to the log, so refreshing never grows it by its own text.</summary>
    public void RefreshLog()
    {
        textContent = ReadLog();
        var pages = (int)Math.Ceiling(textContent.Length / (double)textNumForeachPage);
        if (pages >= 2)
        {
            curTextPage = pages - 1;
            totalTextPage = pages;
        }
        else
        {
            curTextPage = 0;
            totalTextPage = 1;
        }
        RefreshTextForPage();
        MGLogger.Log("刷新日志:" + textContent.Length.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Replaces the game log with one line: the local time and "清空日志".</summary>
    public void ClearLog()
    {
        try
        {
            File.WriteAllText(AssetUtil.LogFilePath, now().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + ClearedLogLine);
            logError = "";
            // Said on the engine's console only: the game log would append it to the file just cleared.
            Log.Info("清空日志!");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logError = "清空日志失败: " + e.Message;
            Log.Error(logError);
        }
    }

    private string ReadLog()
    {
        try
        {
            logError = "";
            return File.Exists(AssetUtil.LogFilePath) ? File.ReadAllText(AssetUtil.LogFilePath) : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logError = "读取日志失败: " + e.Message;
            Log.Error(logError);
            return "";
        }
    }

    private void TurnPage(int delta)
    {
        curTextPage = Math.Clamp(curTextPage + delta, 0, Math.Max(0, totalTextPage - 1));
        RefreshTextForPage();
    }

    /// <summary>The current page's text: from page x characters per page (at most the last character), a page's worth or the rest.</summary>
    public void RefreshTextForPage()
    {
        if (string.IsNullOrEmpty(textContent))
        {
            showText = "";
            return;
        }
        var start = Math.Min(curTextPage * textNumForeachPage, textContent.Length - 1);
        start = Math.Max(0, start);
        showText = textContent.Substring(start, Math.Min(textNumForeachPage, textContent.Length - start));
    }
}
