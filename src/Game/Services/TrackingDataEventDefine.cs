/*
 * Supplies the event names that can be passed to TrackingDataSystem's StartTimeEvent and
 * TrackEvent; because nameof builds the values, renaming a field also changes the name sent,
 * splitting that event from data recorded under the old one.
 */
namespace MV.Avg;

/// <summary>The product-analytics event names; each holds its own field name.</summary>
public static class TrackingDataEventDefine
{
    /// <summary>
    /// Being static readonly and not const, these names cannot serve as case labels or attribute
    /// arguments.
    /// </summary>
    public static readonly string appStart = nameof(appStart);
    public static readonly string appActiveEnd = nameof(appActiveEnd);
    public static readonly string launchPageView = nameof(launchPageView);
    public static readonly string launchPageClick = nameof(launchPageClick);
    public static readonly string tutorialStepClick = nameof(tutorialStepClick);
    public static readonly string c1_StageStart = nameof(c1_StageStart);
    public static readonly string c1_StageEnd = nameof(c1_StageEnd);
    public static readonly string c2_SceneStart = nameof(c2_SceneStart);
    public static readonly string c2_SceneEnd = nameof(c2_SceneEnd);
    public static readonly string c2_SceneClick = nameof(c2_SceneClick);
    public static readonly string c2_GameoverCount = nameof(c2_GameoverCount);
    public static readonly string c3_GameStart = nameof(c3_GameStart);
    public static readonly string c3_GameEnd = nameof(c3_GameEnd);
    public static readonly string c3_LootPaperDoll = nameof(c3_LootPaperDoll);
}
