/*
 * Assembles the start scene in code: a racked table below, a canvas above, looping music and the
 * components that run it. Build first calls BuildTable, which makes the camera, felt and balls and
 * hands back the balls' transforms. Build then passes those, the title and the button's rect to
 * StartSceneDecor, which moves them frame by frame. The button goes to StartScene as well, and its
 * click also plays the decor's sound.
 */
using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Animation;
using Velmora.Engine.Audio;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.Game.shell;

namespace Velmora.Game.Content;

/// <summary>
/// The start scene: a racked table seen from above under a vignette, the title, and one big Play
/// button that loads the match scene.
/// </summary>
public static class StartContent
{
    public const float ButtonY = 0.27f;   // the Play button's centre, as a fraction of the screen height

    public static void Build(Scene scene)
    {
        BuildTable(out var balls);

        var canvas = UiBuilder.Canvas("Canvas", 0);
        var root = canvas.RectTransform!;
        var vignette = UiFactory.Stretch("vignette", root).SceneObject.AddComponent<RawImage>();
        vignette.Texture = StartArt.Vignette();
        vignette.RaycastTarget = false;

        // Both text lines are children of this rect, so the decor's drop moves them as one; their
        // anchors are fractions of its 420 height, about 260 and 92 from the bottom.
        var title = UiFactory.Rect("title", root, new Vector2(0.5f, 0.80f), Vector2.Zero, new Vector2(1000, 420));
        UiBuilder.ShadowedText("name", title, new Vector2(0.5f, 0.62f), Vector2.Zero, new Vector2(1000, 200), "VELMORA", 190, Palette.Gold, 8);
        var pool = UiBuilder.ShadowedText("pool", title, new Vector2(0.5f, 0.22f), Vector2.Zero, new Vector2(1000, 120), "P O O L", 96, Color.White, 5);
        pool.Bold = true;

        var buttonRect = UiFactory.Rect("PlayButton", root, new Vector2(0.5f, ButtonY), Vector2.Zero, new Vector2(640, 200));
        var buttonImage = UiBuilder.Image(buttonRect, StartArt.PlayButton(), raycast: true);
        var button = buttonRect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = buttonImage;
        button.Colors = ColorBlock.Default with
        {
            Normal = Color.White,
            Highlighted = new Color(0.96f, 1f, 0.92f),
            Pressed = new Color(0.80f, 0.86f, 0.80f),
            Selected = Color.White,
        };
        var label = UiBuilder.Text(UiFactory.Stretch("label", buttonRect), "PLAY", 104, Color.White);
        label.RectTransform!.AnchoredPosition = new Vector2(0, 6);
        var labelShadow = UiBuilder.Text(UiFactory.Stretch("label_shadow", buttonRect), "PLAY", 104, new Color(0.02f, 0.25f, 0.06f, 0.55f));
        labelShadow.RectTransform!.AnchoredPosition = new Vector2(0, 0);
        // The shadow is made after the label, so it is moved to the first sibling to draw behind
        // it; the label's 6-unit lift leaves it showing below.
        labelShadow.SceneObject.Transform.SetSiblingIndex(0);

        var tagline = UiFactory.Rect("tagline", root, new Vector2(0.5f, 0.10f), Vector2.Zero, new Vector2(1000, 60));
        UiBuilder.Text(tagline, "Ten balls  •  120 seconds  •  four lives", 42, new Color(1, 1, 1, 0.72f), bold: false);

        new SceneObject("EventSystem").AddComponent<EventSystem>();

        var music = new SceneObject("Music").AddComponent<AudioSource>();
        music.Clip = Resources.Load<AudioClip>(Sounds.StartTheme);
        music.Loop = true;
        music.Volume = 0.55f;
        music.OutputGroup = AudioMixer.Current.Music;
        music.PlayOnShown = true;

        var start = new SceneObject("StartScene").AddComponent<StartScene>();
        start.playButton = button;
        // The decor takes the title's position on its first frame as the place where the drop
        // ends.
        var decor = start.SceneObject.AddComponent<StartSceneDecor>();
        decor.Title = title;
        decor.Button = buttonRect;
        decor.Balls = balls;
        decor.Click = Resources.Load<AudioClip>(Sounds.UiClick);
        button.OnClick.AddListener(decor.PlayClick);
    }

    static void BuildTable(out List<Transform> balls)
    {
        SceneParts.TopCamera(60, 30);

        var felt = new SceneObject("felt");
        // The plane mesh is 10 units wide, so this covers 80 × 120, and the 5 × 7.5 texture
        // repeats keep each tile square at 16 × 16.
        felt.Transform.LocalScale = new Vector3(8, 1, 12);
        var feltRenderer = felt.AddComponent<MeshRenderer>();
        feltRenderer.Mesh = MeshShape.Plane;
        feltRenderer.Texture = StartArt.Felt();
        feltRenderer.TextureScale = new Vector2(5, 7.5f);
        feltRenderer.CastShadows = false;

        balls = new List<Transform>();
        const float d = 3.06f;                       // a ball's diameter and a hair of space
        // Neighbours in adjacent rows sit half of d apart sideways and this far (about 2.65) in z,
        // which makes their centres exactly d apart.
        var rowStep = d * MathF.Sqrt(3) / 2;
        int[] order = [1, 2, 3, 4, 10, 5, 6, 7, 8, 9];  // a ten-ball rack from the apex, row by row: the 10 in the middle
        int k = 0;
        // Rows of 1 to 4 balls use up the ten entries of order. The float division centres each
        // row on x = 0: the last runs from -4.59 to 4.59.
        for (int row = 0; row < 4; row++)
            for (int i = 0; i <= row; i++)
                balls.Add(Ball(order[k++], new Vector3((i - row / 2f) * d, 1.5f, -0.5f + row * rowStep)));
        balls.Add(Ball(0, new Vector3(0, 1.5f, -7.2f)));
    }

    /// <summary>
    /// The tilt depends only on the number, so each build looks the same: yaw stays within ±12
    /// degrees and pitch within 6 of 90. Ball 7 gets yaw -3 and pitch 92. The decor rocks the ball
    /// about this pose.
    /// </summary>
    static Transform Ball(int number, Vector3 at)
    {
        var ball = new SceneObject(number == 0 ? "ball" : $"ball{number}");
        ball.Transform.Position = at;
        ball.Transform.LocalScale = new Vector3(3, 3, 3);
        // as on the match table: the number faces the camera and reads upright, a little askew like a real rack
        ball.Transform.LocalRotation = Rot.AngleAxis(number * 37 % 25 - 12, Vector3.UnitY) * Rot.Euler(90 + (number * 29 % 13 - 6), 0, 0);
        var mr = ball.AddComponent<MeshRenderer>();
        mr.Mesh = MeshShape.Sphere;
        mr.Texture = TableArt.Ball(number);
        return ball.Transform;
    }
}
