/*
 * Ties the C# code to the scene by object name and tests those names when the manager is created.
 * OnCreated first fills the section fields through Child and ButtonOf, then calls CheckLayout,
 * which needs those fields set and runs before the button listeners are added. CheckLayout keeps
 * nothing it finds: it repeats the lookups through Child, TextOf and ImageOf, whose
 * InvalidOperationException is the failure signal. The sections look the objects up again by the
 * same constants when they open, so a renamed scene object needs its constant changed too.
 */
using System.Globalization;
using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>
/// The names of the authored UI's objects, each written once here, and the check that the UI holds everything the
/// sections look up by those names later.
/// </summary>
public sealed partial class GUIManager
{
    // The sections.
    internal const string LevelFailedSectionUiObjName = "LevelFailedSection";
    internal const string LevelSuccessSectionUiObjName = "LevelSuccessSection";
    private const string LevelProgressSectionObjName = "CurrentLevelProgress";
    private const string CollectibleUiObjName = "CollectibleSection";
    private const string ControllerUiObjName = "ControllerSection";
    private const string LevelsSectionObjName = "LevelsSection";
    private const string DimObjBgName = "DIMBg";
    /// <summary>
    /// Parent of the dimming panel, controls hint, levels strip, progress and coin sections. The
    /// two end screens and the pop-up text are looked up directly under the manager's own object
    /// instead.
    /// </summary>
    internal const string SafeAreaName = "SafeArea";
    private const string PopUpTextName = "PopUpText";

    // The controls hint's children.
    private const string HintArrowName = "Arrow";
    private const string HintFingerName = "Finger";
    private const string HintTextName = "Text";
    private const string HintAreaName = "Area";
    private const string HintInfinityName = "Infinity";

    // The children of both end screens, and of one of them.
    private const string TitleBgName = "TitleBg";
    private const string TitleTextName = "TitleText";
    private const string ButtonBgName = "ButtonBg";
    internal const string ButtonRewardedName = "ButtonRewarded";
    internal const string ButtonNormalName = "ButtonNormal";
    private const string MultiplierAmountTextName = "MultiplierAmountText";
    private const string EarnedAmountTextName = "EarnedAmountText";
    private const string RewardedIconName = "RewardedIcon";
    private const string RewardedMultiplierAmountTextName = "RewardedMultiplierAmountText";
    private const string EarnedAmountTextButtonRewardedName = "EarnedAmountTextButtonRewarded";
    private const string NormalMultiplierAmountTextName = "NormalMultiplierAmountText";
    private const string EarnedAmountTextButtonNormalName = "EarnedAmountTextButtonNormal";
    private const string SadFaceName = "SadFace";

    // The HUD's children; the coin icon's name is the success screen's too.
    private const string CollectibleIconName = "CollectibleIcon";
    private const string RaceTypeLevelTextName = "RaceTypeLevelText";
    private const string CurrentLevelBoxName = "CurrentLevelBox";
    private const string CollectedAmountTextName = "CollectedAmountText";
    private const string CollectibleBgName = "CollectibleBG";
    private const string CollectibleTextName = "CollectibleText";

    // The levels strip's children.
    private const string Level5SkullIconName = "Level5SkullIcon";
    private const string ShineEffectName = "ShineEffect";
    private const string ChestIconName = "ChestIcon";
    private const string LevelProgressName = "LevelProgress";

    /// <summary>
    /// Boxes count from 1, so box 3 gives "LevelBox3".
    /// </summary>
    private static string LevelBoxName(int box) => "LevelBox" + box.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Box 2 gives "Level2KeyIcon". Callers stop before box 5, the boss box, which needs no key
    /// icon.
    /// </summary>
    private static string KeyIconName(int box) => "Level" + box.ToString(CultureInfo.InvariantCulture) + "KeyIcon";

    // Every name a section finds when it opens. Found once when the manager is made, so a scene that lacks one
    // stops the start with a line naming it, instead of a menu that never settles or an end screen with no button.
    private void CheckLayout()
    {
        // The returned objects are dropped on purpose; the call matters because Child throws when
        // the name is missing.
        foreach (var name in (ReadOnlySpan<string>)[HintArrowName, HintFingerName, HintTextName, HintAreaName, HintInfinityName])
        {
            Child(_controllerUi, name);
        }
        _ = TextOf(Child(_controllerUi, HintTextName));
        _ = ImageOf(Child(_controllerUi, HintAreaName));
        // Both end screens must carry this shared set of names, since each is searched separately.
        foreach (var screen in new[] { _levelSuccessSectionUi, _levelFailedSectionUi })
        {
            foreach (var name in (ReadOnlySpan<string>)[TitleBgName, ButtonBgName, ButtonRewardedName, ButtonNormalName])
            {
                Child(screen, name);
            }
            _ = TextOf(Child(screen, TitleTextName));
        }
        var success = _levelSuccessSectionUi;
        _ = TextOf(Child(success, MultiplierAmountTextName));
        _ = TextOf(Child(success, EarnedAmountTextName));
        Child(success, CollectibleIconName);
        Child(success, RewardedIconName);
        // The labels on a button are looked up under that button, not under the screen, so moving
        // one out of its button fails here.
        _ = TextOf(Child(Child(success, ButtonRewardedName), RewardedMultiplierAmountTextName));
        _ = TextOf(Child(Child(success, ButtonRewardedName), EarnedAmountTextButtonRewardedName));
        _ = TextOf(Child(Child(success, ButtonNormalName), NormalMultiplierAmountTextName));
        _ = TextOf(Child(Child(success, ButtonNormalName), EarnedAmountTextButtonNormalName));
        Child(_levelFailedSectionUi, SadFaceName);
        _ = TextOf(Child(_levelProgressSectionUi, RaceTypeLevelTextName));
        // The number label is found by type, so its object may have any name. Counting inactive
        // objects lets a label that is switched off at startup pass.
        _ = Child(_levelProgressSectionUi, CurrentLevelBoxName).GetComponentInChildren<UIText>(includeInactive: true)
            ?? throw new InvalidOperationException($"'{CurrentLevelBoxName}' holds no number label.");
        _ = TextOf(Child(_collectibleUi, CollectedAmountTextName));
        // CoinCounter reads this label without a null check of its own and relies on this line
        // having passed.
        _ = TextOf(_collectibleUiText);
        _ = ImageOf(_collectibleUiIcon);
        // DoDimBg opens an end screen from the end of this image's fade, so without the image
        // neither screen could appear.
        _ = ImageOf(_dimBgPanel);
        for (var i = 1; i <= LevelCount; i++)
        {
            var box = Child(_levelsSectionUi, LevelBoxName(i));
            _ = ImageOf(box);
            _ = box.GetComponentInChildren<UIText>(includeInactive: true) ?? throw new InvalidOperationException($"'{box.Name}' holds no number label.");
            // InitLevelsSection shows keys on even boxes only, but KillLevelsSection fades the
            // icons of boxes 1 to 4, so all four must exist.
            if (i < LevelCount)
            {
                KeyIcon(i);
            }
        }
        foreach (var name in (ReadOnlySpan<string>)[Level5SkullIconName, ShineEffectName, ChestIconName])
        {
            Child(_levelsSectionUi, name);
        }
        // Separate from the HUD's slider in _levelProgressBar. InitLevelsSection sets it to 20 *
        // (p - 1): stored level 8 is third in its block, giving 40.
        _ = Child(_levelsSectionUi, LevelProgressName).GetComponent<Slider>() ?? throw new InvalidOperationException($"'{LevelProgressName}' is not a slider.");
    }
}
