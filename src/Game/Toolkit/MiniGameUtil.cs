/*
 * Gathers the toolkit's waits, button listeners, expression, text, folder, layout and tween
 * helpers behind a single static class. Nearly every member is one expression that passes its
 * arguments on in the same order, so behaviour is changed in the target class and only signatures
 * are changed here. No state is kept: even the stop flag is a property over the one in StoryStop.
 * Optional values declared here are passed on explicitly, so for calls made through this class
 * these defaults apply and not those of the target. Waits return an enumerator that the caller has
 * to step, while listeners return nothing and report through a holder or callback.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Loom;
using Loom.Media.Sequencer;
using Loom.Tweening;
using Loom.UI;
using MistyHarbour.Core;
using MistyHarbour.Toolkit.Buttons;
using MistyHarbour.Toolkit.Waits;

namespace MistyHarbour.Toolkit;

/// <summary>
/// The game's shared helpers under the one name the design gives them. Each member hands on to the class that
/// does that job (timed and click waits, the stop flag, expressions, text cuts, digests, placement, ...); the
/// story, the pages and the games may call either.
/// </summary>
public static class MiniGameUtil
{
    /// <summary>A transparent white, the start or end colour of fades.</summary>
    public static Color AlphaWhite => FadeColors.AlphaWhite;

    /// <summary>The run's stop flag (<see cref="StoryStop.s_isStop"/>): set on quitting to the title, cleared by the title.</summary>
    public static bool s_isStop
    {
        // Read afresh on each access, so a change made directly on StoryStop shows here at once.
        get => StoryStop.s_isStop;
        // Writes the shared flag itself, so setting it here affects all readers of StoryStop, not
        // just users of this class.
        set => StoryStop.s_isStop = value;
    }

    // Waits.

    public static IEnumerator WaitForSeconds(float time, DataHolder<bool>? finishHolder = null) =>
        TimedWaits.WaitForSeconds(time, finishHolder);

    /// <summary>
    /// The break holder is an object shared with the caller, who can therefore set its data after
    /// the wait has been handed over. Dropping the returned enumerator means nothing is waited for.
    /// </summary>
    public static IEnumerator WaitForBtnClick(Button button, DataHolder<bool>? breakHolder = null) =>
        ClickWaits.WaitForBtnClick(button, breakHolder);

    /// <summary>
    /// The callback takes a nullable button, unlike the one of ListenAnyBtnClick, so it must cope
    /// with null as the answer for no click.
    /// </summary>
    public static IEnumerator WaitForAnyBtnClick(IReadOnlyList<Button> buttons, Action<Button?>? resultCallback,
        bool setEnableFalse, DataHolder<bool>? breakHolder = null) =>
        ClickWaits.WaitForAnyBtnClick(buttons, resultCallback, setEnableFalse, breakHolder);

    /// <summary>
    /// T is inferred from the list, so the callback gets the caller's own item type and not the
    /// button inside it. A list typed as Button takes the non-generic overload.
    /// </summary>
    public static IEnumerator WaitForAnyBtnClick<T>(IReadOnlyList<T> holders, Action<T?>? resultCallback,
        bool setEnableFalse, DataHolder<bool>? breakHolder = null) where T : class, IButtonHolder =>
        ClickWaits.WaitForAnyBtnClick(holders, resultCallback, setEnableFalse, breakHolder);

    /// <summary>
    /// T has no class constraint here. For a struct button, T? is plain T, so an empty result would
    /// be the default value and a null test in the callback would not detect it.
    /// </summary>
    public static IEnumerator WaitForAnyCustomBtnClick<T>(IReadOnlyList<T> buttons, Action<T?>? resultCallback,
        bool setEnableFalse, DataHolder<bool>? breakHolder = null) where T : ICustomButton =>
        ClickWaits.WaitForAnyCustomBtnClick(buttons, resultCallback, setEnableFalse, breakHolder);

    public static void ListenToBtnClick(Button button, DataHolder<bool> holder, bool removeListenerAfterClick) =>
        ClickWaits.ListenToBtnClick(button, holder, removeListenerAfterClick);

    public static void ListenAnyBtnClick(IReadOnlyList<Button> buttons, Action<Button>? resultCallback, bool setEnableFalse) =>
        ClickWaits.ListenAnyBtnClick(buttons, resultCallback, setEnableFalse);

    public static void ListenAnyBtnClick<T>(IReadOnlyList<T> holders, Action<T>? resultCallback, bool setEnableFalse)
        where T : class, IButtonHolder =>
        ClickWaits.ListenAnyBtnClick(holders, resultCallback, setEnableFalse);

    public static void ListenAnyCustomBtnClick<T>(IReadOnlyList<T> buttons, Action<T>? resultCallback, bool setEnableFalse)
        where T : ICustomButton =>
        ClickWaits.ListenAnyCustomBtnClick(buttons, resultCallback, setEnableFalse);

    public static IEnumerator CorPlay(SequencePlayer sequence, Action? onUpdate = null) =>
        SequenceWait.CorPlay(sequence, onUpdate);

    // Expressions, texts and numbers.

    public static object Eval(string expression) => ExpressionEval.Eval(expression);

    public static bool EvalBool(string expression) => ExpressionEval.EvalBool(expression);

    public static float EvalFloat(string expression) => ExpressionEval.EvalFloat(expression);

    /// <summary>
    /// Separators are single characters, so a mark such as "=&gt;" would count as two separators,
    /// '=' and '&gt;'. TryDepartString takes its separator as a whole string.
    /// </summary>
    public static List<string> SplitString(string? text, IReadOnlyCollection<char> separators) =>
        TextCuts.SplitString(text, separators);

    /// <summary>
    /// Test the returned bool before using the parts: rest may be null, while head is declared
    /// non-null.
    /// </summary>
    public static bool TryDepartString(string text, string separator, out string head, out string? rest) =>
        TextCuts.TryDepartString(text, separator, out head, out rest);

    public static string CheckAndIncrementString(string? text) => TextCuts.CheckAndIncrementString(text);

    /// <summary>
    /// Judges one UTF-16 unit. A character beyond U+FFFF arrives as two surrogate halves, each
    /// tested alone.
    /// </summary>
    public static bool IsChinese(char c) => TextCuts.IsChinese(c);

    public static void CollectLocalizerContent(Action<string>? handler, string? content) =>
        TextCuts.CollectLocalizerContent(handler, content);

    public static void HandleAnimatorCtrl(Loom.Animation.Animator animator, string command) =>
        AnimatorCommands.HandleAnimatorCtrl(animator, command);

    /// <summary>
    /// The overload is fixed at compile time by the declared type of the argument, not by the
    /// object it holds at run time.
    /// </summary>
    public static void HandleAnimatorCtrl(IAnimatorParameters animator, string command) =>
        AnimatorCommands.HandleAnimatorCtrl(animator, command);

    /// <summary>
    /// Returns nothing, so a new order can reach the caller only through the list passed in; copy
    /// the list first if the old order is still needed.
    /// </summary>
    public static void DoShuffle<T>(IList<T> items) => Shuffler.DoShuffle(items);

    public static int[] Shuffle(int count) => Shuffler.Shuffle(count);

    public static void AddToList<TKey, TValue>(IDictionary<TKey, List<TValue>> map, TKey key, TValue value, bool allowRepeat) =>
        ListMaps.AddToList(map, key, value, allowRepeat);

    public static string MD5(string text) => HexDigest.MD5(text);

    public static string ByteArrayToString(byte[] bytes) => HexDigest.ByteArrayToString(bytes);

    public static string StringToHexString(string text, Encoding encoding) => HexDigest.StringToHexString(text, encoding);

    /// <summary>
    /// Nothing ties this encoding to the one given to StringToHexString; the caller has to pass the
    /// same one both ways to get the text back.
    /// </summary>
    public static string HexStringToString(string hex, Encoding encoding) => HexDigest.HexStringToString(hex, encoding);

    public static string TimeFormat(float seconds) => TimeText.TimeFormat(seconds);

    public static float GetDegreeDelta(float from, float to) => Angles.GetDegreeDelta(from, to);

    /// <summary>Whether a drag counts while the pointer is held down: always.</summary>
    public static bool IsTouchDownOnMove() => true;

    public static Vector2 ToVector2(string? text) => VectorText.ToVector2(text);

    public static Vector3 ToVector3(string? text) => VectorText.ToVector3(text);

    /// <summary>
    /// Returns the value itself and no success flag, despite the Try in the name. A result equal to
    /// defaultValue does not tell whether the key was there, so choose a default outside the valid
    /// range when that matters.
    /// </summary>
    public static int TryGetInt(JsonNode? node, string key, int defaultValue) => JsonMembers.TryGetInt(node, key, defaultValue);

    public static string? TryGetString(JsonNode? node, string key, string? defaultValue) =>
        JsonMembers.TryGetString(node, key, defaultValue);

    public static bool CopyFolder(string source, string destination) => FolderTree.CopyFolder(source, destination);

    public static bool DeleteFolder(string folder) => FolderTree.DeleteFolder(folder);

    public static void LogAndResetWatch(Stopwatch watch, string message, float minSeconds) =>
        WatchLog.LogAndResetWatch(watch, message, minSeconds);

    // Lists, layout and tweens.

    public static void RefreshRendererList(int count, SceneObject template, ref List<SceneObject>? list,
        Action<SceneObject>? beforeDelete = null, bool copyParent = true, bool copyTransform = true,
        Func<SceneObject>? createFunc = null, Action<SceneObject>? deleteFunc = null) =>
        RendererLists.RefreshRendererList(count, template, ref list, beforeDelete, copyParent, copyTransform, createFunc, deleteFunc);

    /// <summary>
    /// The list goes through by ref, so a list created or replaced by the callee lands in the
    /// caller's variable. Pass the field that keeps the list, not a temporary copy of it.
    /// </summary>
    public static void RefreshRendererList<T>(int count, T template, ref List<T>? list,
        Action<T>? beforeDelete = null, bool copyParent = true, bool copyTransform = true,
        Func<T>? createFunc = null, Action<T>? deleteFunc = null) where T : Component =>
        RendererLists.RefreshRendererList(count, template, ref list, beforeDelete, copyParent, copyTransform, createFunc, deleteFunc);

    /// <summary>
    /// The target comes first and the source second, the reverse of CopyFolder. Both are
    /// Transforms, so swapped arguments still compile.
    /// </summary>
    public static void CopyTransform(Transform target, Transform source, bool position, bool rotation, bool scale) =>
        RendererLists.CopyTransform(target, source, position, rotation, scale);

    public static Tweener<Vector2>? MoveAside(RectTransform rectTransform, Vector2 dir, float tweenTime = 0,
        Ease ease = Ease.OutQuad, bool byParent = false) =>
        ElementPlacement.MoveAside(rectTransform, dir, tweenTime, ease, byParent);

    /// <summary>
    /// The third argument differs between the overloads: in MoveAside(rect, 1f, 0.5f) the 0.5 is y
    /// and the time stays 0, while after a Vector2 it is the tween time. The result can be null, so
    /// check it before chaining.
    /// </summary>
    public static Tweener<Vector2>? MoveAside(RectTransform rectTransform, float? x, float? y, float tweenTime = 0,
        Ease ease = Ease.OutQuad, bool byParent = false) =>
        ElementPlacement.MoveAside(rectTransform, x, y, tweenTime, ease, byParent);

    public static Vector2 GetMoveAsidePosInParent(RectTransform rectTransform) =>
        ElementPlacement.GetMoveAsidePosInParent(rectTransform);

    public static void AutoSetNativeSize(Image image, float maxWidth, float maxHeight) =>
        ElementPlacement.AutoSetNativeSize(image, maxWidth, maxHeight);

    public static Tweener<Vector2> DOSize(RectTransform target, Vector2 endValue, float duration, bool snapping = false) =>
        ElementTweens.DOSize(target, endValue, duration, snapping);

    public static VectorMotion DOPunchBubbleScale(Transform transform, Vector3 punchDir, float duration, int vibrato = 10,
        float elasticity = 1f, bool snapping = false) =>
        ElementTweens.DOPunchBubbleScale(transform, punchDir, duration, vibrato, elasticity, snapping);

    /// <summary>
    /// Duration and fadeTime are neighbouring floats, as from and to are neighbouring colours; a
    /// swapped pair compiles silently, so named arguments help at the call.
    /// </summary>
    public static Tweener<float> DOTextAlphaFade(Label text, string? originText, float duration, float fadeTime,
        Color from, Color to, bool forward = true) =>
        TextFades.DOTextAlphaFade(text, originText, duration, fadeTime, from, to, forward);
}
