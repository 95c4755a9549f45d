/*
 * Runs each command against the flow that the delegate returns at that moment, so one instance
 * keeps working when the run changes. Commands that touch saved values go through RunStore and
 * write straight into that store, while the querying ones return nothing and answer only in the
 * log.
 */
using System.Globalization;
using System.Text;
using Loom;
using MistyHarbour.Story.Flow;
using MistyHarbour.Story.State;

namespace MistyHarbour.Story.Segments;

/// <summary>
/// The developer console's operations on the current run's store and flow state. The game's own flow never
/// calls them, and without the console nothing can; without a run each does nothing.
/// </summary>
public sealed class ConsoleRunCommands(Func<FlowCtrl?> flow)
{
    /// <summary>
    /// Null both without a flow and with a flow that has no store yet.
    /// </summary>
    private PlayerData? RunStore => flow()?.playerData;

    public void Test()
    {
        if (RunStore is not { } store)
            return;
        store.SetBool("HasPlayWalkGameGuide", true);
        store.SetBool("WMC2S2R1WireConnected", true);
        FastC2S2();
    }

    public void FastTest()
    {
        if (RunStore is not { } store)
            return;
        foreach (var key in new[] { "WMC1S1RedBook", "WMC1S1YellowBook", "WMC1S1BlueBook" })
            store.SetFloat(key, 1f);
    }

    public void FastC2S2()
    {
        if (RunStore is not { } store)
            return;
        // Sets four keys, the name followed by 1 to 4, as in WMC2S2R1PhotoPieces1.
        for (var i = 1; i <= 4; i++)
            store.SetFloat("WMC2S2R1PhotoPieces" + i.ToString(CultureInfo.InvariantCulture), 1f);
    }

    public void TestBackToStartPage()
    {
        // Needs only the flow, so it works even while playerData is null.
        if (flow() is { } state)
            state.BackToStartPage = true;
    }

    public void TestEval(string expression)
    {
        if (RunStore is not { } store)
            return;
        var success = store.TryEval(expression, out var value);
        // The expression is passed as an argument, so braces in it are not parsed as placeholders.
        Log.Info(string.Format(CultureInfo.InvariantCulture, "eval={0}, isSuc={1}, flag={2}", expression, success, value));
    }

    public void SetFloatData(string key, float value) => RunStore?.SetFloat(key, value);

    public void SetStringData(string key, string value) => RunStore?.SetString(key, value);

    public void HasKey(string key)
    {
        if (RunStore is { } store)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[{0}] hasStringKey={1};hasFloatKey={2};", key, store.HasStringKey(key), store.HasFloatKey(key)));
    }

    public void PrintData(string key)
    {
        // A missing key prints as an empty string and 0, just like one stored so; HasKey tells
        // them apart.
        if (RunStore is { } store)
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[{0}] string={1}\r\nfloat={2};", key, store.GetString(key, ""), store.GetFloat(key, 0f)));
    }

    public void PrintAllData()
    {
        if (RunStore is not { } store)
            return;
        var text = new StringBuilder();
        // Lists float entries only; read a string with PrintData.
        foreach (var entry in store.floatDataList)
            text.Append(CultureInfo.InvariantCulture, $"{entry.key}={entry.value}\r\n");
        Log.Info(text.ToString());
    }
}
