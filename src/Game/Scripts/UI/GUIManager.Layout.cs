using System.Globalization;
using SnakeFlip.Engine;

namespace SnakeFlip.Game;

/// <summary>The check that the authored UI holds everything the sections look up by name later.</summary>
public sealed partial class GUIManager
{
    // Every name a section finds when it opens. Found once when the manager is made, so a scene that lacks one
    // stops the start with a line naming it, instead of a menu that never settles or an end screen with no button.
    private void CheckLayout()
    {
        foreach (var name in (ReadOnlySpan<string>)["Arrow", "Finger", "Text", "Area", "Infinity"])
        {
            Child(_controllerUi, name);
        }
        _ = TextOf(Child(_controllerUi, "Text"));
        _ = ImageOf(Child(_controllerUi, "Area"));
        foreach (var screen in new[] { _levelSuccessSectionUi, _levelFailedSectionUi })
        {
            foreach (var name in (ReadOnlySpan<string>)["TitleBg", "ButtonBg", "ButtonRewarded", "ButtonNormal"])
            {
                Child(screen, name);
            }
            _ = TextOf(Child(screen, "TitleText"));
        }
        var success = _levelSuccessSectionUi;
        _ = TextOf(Child(success, "MultiplierAmountText"));
        _ = TextOf(Child(success, "EarnedAmountText"));
        Child(success, "CollectibleIcon");
        Child(success, "RewardedIcon");
        _ = TextOf(Child(Child(success, "ButtonRewarded"), "RewardedMultiplierAmountText"));
        _ = TextOf(Child(Child(success, "ButtonRewarded"), "EarnedAmountTextButtonRewarded"));
        _ = TextOf(Child(Child(success, "ButtonNormal"), "NormalMultiplierAmountText"));
        _ = TextOf(Child(Child(success, "ButtonNormal"), "EarnedAmountTextButtonNormal"));
        Child(_levelFailedSectionUi, "SadFace");
        _ = TextOf(Child(_levelProgressSectionUi, "RaceTypeLevelText"));
        _ = Child(_levelProgressSectionUi, "CurrentLevelBox").GetComponentInChildren<UIText>(includeInactive: true)
            ?? throw new InvalidOperationException("'CurrentLevelBox' holds no number label.");
        _ = TextOf(Child(_collectibleUi, "CollectedAmountText"));
        _ = TextOf(_collectibleUiText);
        _ = ImageOf(_collectibleUiIcon);
        _ = ImageOf(_dimBgPanel);
        for (var i = 1; i <= LevelCount; i++)
        {
            var box = Child(_levelsSectionUi, "LevelBox" + i.ToString(CultureInfo.InvariantCulture));
            _ = ImageOf(box);
            _ = box.GetComponentInChildren<UIText>(includeInactive: true) ?? throw new InvalidOperationException($"'{box.Name}' holds no number label.");
            if (i < LevelCount)
            {
                KeyIcon(i);
            }
        }
        foreach (var name in (ReadOnlySpan<string>)["Level5SkullIcon", "ShineEffect", "ChestIcon"])
        {
            Child(_levelsSectionUi, name);
        }
        _ = Child(_levelsSectionUi, "LevelProgress").GetComponent<Slider>() ?? throw new InvalidOperationException("'LevelProgress' is not a slider.");
    }
}
