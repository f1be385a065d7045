using Cinderwing.Engine;

namespace Cinderwing.Game;

/// <summary>The button click of whichever scene is up: the menu's, or the level's in play.</summary>
public static class ButtonSound
{
    public static void Play()
    {
        if (MenuManager.Instance.Exists()) MenuManager.Instance!._aButtonClick?.Play();
        else if (GameManager.Instance.Exists()) GameManager.Instance!.ButtonClickSound();
    }
}
