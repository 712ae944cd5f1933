/*
 * Sends each press of the button to the screen's NextPage or, on the last page, to the menu's
 * CloseOnboarding, and rewrites the button's captions on PageChanged.
 */
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Game.frontend;

namespace Velmora.Game.Content;

/// <summary>The onboarding's button: NEXT turns the page, and on the last page LET'S GO closes it.</summary>
public sealed class OnboardingControls : Component
{
    TutorialScreen? screen;
    MenuManager? menu;
    readonly List<Text> captions = new();

    public void Bind(TutorialScreen screen, Button next, MenuManager menu)
    {
        this.screen = screen;
        this.menu = menu;
        captions.AddRange(next.SceneObject.GetComponentsInChildren<Text>(true));
        next.OnClick.AddListener(Next);
        screen.PageChanged += Caption;
    }

    /// <summary>
    /// Pages count from 0: with totalPages 3 this turns true at currentPage 2. Caption reads it too
    /// and ignores its page argument.
    /// </summary>
    bool OnLastPage => screen != null && screen.currentPage >= screen.totalPages - 1;

    void Next()
    {
        if (screen == null) return;
        if (OnLastPage) menu?.CloseOnboarding();
        else screen.NextPage();
    }

    void Caption(int page)
    {
        var text = OnLastPage ? "LET'S GO" : "NEXT";
        foreach (var c in captions) c.Value = text;
    }
}
