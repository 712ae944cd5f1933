using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.Maths;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Game.table;

namespace Velmora.Game.Content;

/// <summary>
/// The table template "GameScene": a 42 × 90 playing surface centred on the origin (+z towards the
/// rack, up on screen), six cushions with pocket jaws ("wall"), six pocket mouths ("hole", listed
/// clockwise from the top left under "node_hole"; the side pockets "trigger3" and "trigger6" are
/// entries 2 and 5), catch volumes ("destroy_hole") below them, the ten object balls "ball1" …
/// "ball10", the cue ball "ball", eleven shadows "node_shadow/shadow1" … "shadow11" and the three
/// aim lines "Line1" … "Line3".
/// </summary>
public static class TableContent
{
    public const string Path = GameScene.TemplatePath;

    /// <summary>Half the playing surface's width (x) and length (z).</summary>
    public const float HalfWidth = 21, HalfLength = 45;
    /// <summary>Depth of the cushions beyond the playing surface, and of the wooden rail beyond them.</summary>
    public const float CushionWidth = 3, RailWidth = 5;
    /// <summary>Height of the cushions (the balls' tops are at 3).</summary>
    public const float CushionHeight = 3;
    /// <summary>Distance from a corner along each rail at which its cushions stop (the corner mouth is √2 × this).</summary>
    public const float CornerCut = 5;
    /// <summary>Half the side pockets' mouth.</summary>
    public const float SideHalfMouth = 3.5f;
    public const float BallRadius = 1.5f;

    /// <summary>The pockets' centres, clockwise from the top left as seen on screen.</summary>
    public static readonly Vector3[] PocketCentres =
    [
        Corner(-1, 1), Corner(1, 1), Side(1), Corner(1, -1), Corner(-1, -1), Side(-1),
    ];

    const float CornerOut = 1.2f;          // corner pocket's centre beyond the corner, along the diagonal
    const float SideOut = 1.9f;            // side pocket's centre beyond the rail line
    /// <summary>How far before a pocket's centre its trigger takes a ball (the front edge of the hole drawn):
    /// a ball drops once its centre is a little past the mouth.</summary>
    public const float CornerDropInset = CornerOut + 1.2f, SideDropInset = SideOut - 0.2f;

    static Vector3 Corner(int sx, int sz) =>
        new(sx * (HalfWidth + CornerOut / MathF.Sqrt(2)), 0, sz * (HalfLength + CornerOut / MathF.Sqrt(2)));

    static Vector3 Side(int sx) => new(sx * (HalfWidth + SideOut), 0, 0);

    /// <summary>Ball in play: lively against balls, and the cushion's own values against a cushion.</summary>
    public static readonly PhysicsMaterial BallMaterial = new("ballMat")
    {
        Bounciness = TableConstants.BallRestitution,
        DynamicFriction = TableConstants.BallFriction,
        StaticFriction = TableConstants.BallFriction,
        BounceCombine = PhysicsMaterialCombine.Minimum,
        FrictionCombine = PhysicsMaterialCombine.Maximum,
    };

    /// <summary>Ball in a pocket: dead.</summary>
    public static readonly PhysicsMaterial BallInPotMaterial = new("ballInPotMat")
    {
        Bounciness = 0,
        DynamicFriction = 0.6f,
        StaticFriction = 0.6f,
    };

    public static readonly PhysicsMaterial CushionMaterial = new("cushionMat")
    {
        Bounciness = TableConstants.CushionRestitution,
        DynamicFriction = TableConstants.CushionFriction,
        StaticFriction = TableConstants.CushionFriction,
    };

    /// <summary>Centre spacing of racked balls in diameters: frozen together, a hair apart.</summary>
    public const float RackSpacing = 1.0005f;
    /// <summary>Impulse of a full-strength shot: the cue ball leaves at 350 u/s (≈ 6.7 m/s), a hard break.</summary>
    public const float FullStrengthImpulse = 49;
    /// <summary>
    /// Angular speed cap, rad/s: above the spin of the hardest shot struck at the edge of the tip's
    /// reach (2.5 × 0.5 × 350 / 1.5 ≈ 292), so a full-strength ball can roll and draw is not cut short.
    /// </summary>
    public const float AngularSpeedCap = 300;

    /// <summary>The table's values of the match scene's constants (the rest keep their defaults).</summary>
    public static void Configure(ConfigManager config)
    {
        config.BallDistance = RackSpacing;
        config.MaxForce = FullStrengthImpulse;
        config.MaxAngularVelocity = AngularSpeedCap;
    }

    public static void Register(ResourceStore resources) => resources.RegisterTemplate(Path, Build);

    public static SceneObject Build()
    {
        var root = new SceneObject("GameScene");
        root.AddComponent<TablePhysicsSetup>();
        BuildBed(root.Transform);
        BuildCushions(root.Transform);
        var potFx = Flash("pot_effect", Palette.PotFlash);
        var lostFx = Flash("damage_effect", Palette.LostFlash);
        BuildPockets(root.Transform);

        var shadows = new SceneObject("node_shadow", root.Transform);
        var shadowSprite = TableArt.Shadow(4.8f);
        for (int i = 1; i <= 11; i++)
        {
            var s = new SceneObject($"shadow{i}", shadows.Transform);
            s.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
            s.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
            var sr = s.AddComponent<SpriteRenderer>();
            sr.Sprite = shadowSprite;
            sr.SortingOrder = 1;
            s.SetActive(false);
        }

        for (int n = 1; n <= 10; n++)
        {
            var ball = BallObject($"ball{n}", "ball", n, root.Transform).AddComponent<Ball>();
            ball.num = n;
            ball.ballMat = BallMaterial;
            ball.ballInPotMat = BallInPotMaterial;
            ball.potEffectPrefab = potFx;
        }
        var cue = BallObject("ball", "white_ball", 0, root.Transform).AddComponent<WhiteBall>();
        cue.num = 0;
        cue.ballMat = BallMaterial;
        cue.ballInPotMat = BallInPotMaterial;
        cue.damageEffectPrefab = lostFx;

        for (int i = 1; i <= 3; i++)
        {
            var o = new SceneObject($"Line{i}", root.Transform);
            var line = o.AddComponent<LineRenderer>();
            line.StartWidth = line.EndWidth = i == 1 ? 0.45f : 0.35f;
            line.Color = i == 3 ? new Color(1, 1, 1, 0.6f) : new Color(1, 1, 1, 0.85f);
            line.PositionCount = 2;
            line.SortingOrder = 5;
            o.SetActive(false);
        }
        return root;
    }

    static void BuildBed(Transform root)
    {
        float outerX = HalfWidth + CushionWidth + RailWidth, outerZ = HalfLength + CushionWidth + RailWidth;
        var frame = new SceneObject("frame", root);
        frame.Transform.LocalPosition = new Vector3(0, -1.05f, 0);
        frame.Transform.LocalScale = new Vector3(2 * outerX, 2, 2 * outerZ);
        var wood = Draw(frame, MeshShape.Box, Color.White);
        wood.Texture = TableArt.WoodTexture();
        wood.TextureScale = new Vector2(4, 3);
        var edge = new SceneObject("frame_edge", root);
        edge.Transform.LocalPosition = new Vector3(0, -1.2f, 0);
        edge.Transform.LocalScale = new Vector3(2 * outerX + 1.2f, 2, 2 * outerZ + 1.2f);
        Draw(edge, MeshShape.Box, Palette.WoodEdge);

        var felt = new SceneObject("felt", root);
        felt.Transform.LocalScale = new Vector3((HalfWidth + CushionWidth) / 5, 1, (HalfLength + CushionWidth) / 5);
        var r = Draw(felt, MeshShape.Plane, Color.White);
        r.Texture = TableArt.FeltTexture();
        r.TextureScale = new Vector2(3, 6);

        // rail, sights, cushions and pocket liners, painted as seen from above just over the balls' tops
        var top = new SceneObject("table_top", root);
        top.Transform.LocalPosition = new Vector3(0, CushionHeight + 0.01f, 0);
        top.Transform.LocalRotation = Rot.Euler(90, 0, 0);
        var topSprite = top.AddComponent<SpriteRenderer>();
        topSprite.Sprite = TableTopArt.Top();
        topSprite.SortingOrder = TopSortingOrder;

        ShopContent.DressTable(root);
    }

    /// <summary>The painted top draws after the balls' shadows (1) and before the aim lines (5).</summary>
    const int TopSortingOrder = 2;

    static void BuildCushions(Transform root)
    {
        var node = new SceneObject("node_wall", root);
        float cx = HalfWidth + CushionWidth / 2, cz = HalfLength + CushionWidth / 2, y = CushionHeight / 2;
        float longLength = HalfLength - CornerCut - SideHalfMouth, longMid = (HalfLength - CornerCut + SideHalfMouth) / 2;
        float shortLength = 2 * (HalfWidth - CornerCut);
        int n = 1;
        // clockwise from the top
        Cushion(node.Transform, n++, new Vector3(0, y, cz), new Vector3(shortLength, CushionHeight, CushionWidth));
        Cushion(node.Transform, n++, new Vector3(cx, y, longMid), new Vector3(CushionWidth, CushionHeight, longLength));
        Cushion(node.Transform, n++, new Vector3(cx, y, -longMid), new Vector3(CushionWidth, CushionHeight, longLength));
        Cushion(node.Transform, n++, new Vector3(0, y, -cz), new Vector3(shortLength, CushionHeight, CushionWidth));
        Cushion(node.Transform, n++, new Vector3(-cx, y, -longMid), new Vector3(CushionWidth, CushionHeight, longLength));
        Cushion(node.Transform, n++, new Vector3(-cx, y, longMid), new Vector3(CushionWidth, CushionHeight, longLength));

        // corner jaws: walls along the pocket's diagonal from each cushion's end, on the side away from the throat
        int j = 1;
        foreach (var (sx, sz) in new[] { (-1, 1), (1, 1), (1, -1), (-1, -1) })
        {
            var u = Vector2.Normalize(new Vector2(sx, sz));
            var longEnd = new Vector2(sx * HalfWidth, sz * (HalfLength - CornerCut));
            var shortEnd = new Vector2(sx * (HalfWidth - CornerCut), sz * HalfLength);
            Jaw(node.Transform, j++, longEnd, u, Vector2.Normalize(new Vector2(sx, -sz)));
            Jaw(node.Transform, j++, shortEnd, u, Vector2.Normalize(new Vector2(-sx, sz)));
        }
    }

    static void Cushion(Transform parent, int n, Vector3 centre, Vector3 size)
    {
        var o = new SceneObject($"cushion{n}", parent) { Tag = "wall" };
        o.Transform.LocalPosition = centre;
        WallBox(o, size);
    }

    /// <summary>A cushion's solid box; the painted top draws it.</summary>
    static void WallBox(SceneObject o, Vector3 size)
    {
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Material = CushionMaterial;
    }

    const float JawLength = CushionWidth * 1.41421356f, JawThickness = 2.2f;

    static void Jaw(Transform parent, int n, Vector2 start, Vector2 along, Vector2 away)
    {
        var o = new SceneObject($"jaw{n}", parent) { Tag = "wall" };
        var c = start + along * (JawLength / 2) + away * (JawThickness / 2);
        o.Transform.LocalPosition = new Vector3(c.X, CushionHeight / 2, c.Y);
        o.Transform.LocalRotation = YawTo(along);
        WallBox(o, new Vector3(JawLength, CushionHeight, JawThickness));
    }

    /// <summary>The turn about +y that takes local +x to the direction (x, z).</summary>
    static Quaternion YawTo(Vector2 dir) => DetMath.AxisAngle(Vector3.UnitY, DetMath.Atan2(-dir.Y, dir.X));

    static void BuildPockets(Transform root)
    {
        var holes = new SceneObject("node_hole", root);
        var catchers = new SceneObject("node_destroy", root);
        var cornerHole = TableTopArt.HoleSprite(side: false);
        var sideHole = TableTopArt.HoleSprite(side: true);
        for (int i = 0; i < PocketCentres.Length; i++)
        {
            var centre = PocketCentres[i];
            bool side = i is 2 or 5;
            var o = new SceneObject($"trigger{i + 1}", holes.Transform) { Tag = "hole" };
            o.Transform.LocalPosition = centre;
            var outward = side ? new Vector2(MathF.Sign(centre.X), 0) : Vector2.Normalize(new Vector2(MathF.Sign(centre.X), MathF.Sign(centre.Z)));
            o.Transform.LocalRotation = YawTo(outward);
            var mouth = o.AddComponent<BoxCollider>();
            mouth.IsTrigger = true;
            float inner = side ? -SideDropInset : -CornerDropInset;
            const float depth = 10;
            mouth.Center = new Vector3(inner + depth / 2, BallRadius, 0);
            mouth.Size = new Vector3(depth, 4, side ? 2 * (SideHalfMouth + 0.5f) : 12);

            var hole = new SceneObject("hole", o.Transform);
            hole.Transform.LocalPosition = new Vector3(TableTopArt.HoleOffset(side), 0.02f, 0);
            hole.Transform.LocalRotation = Rot.Euler(90, 0, 0);
            var sr = hole.AddComponent<SpriteRenderer>();
            sr.Sprite = side ? sideHole : cornerHole;

            var c = new SceneObject($"destroy_hole{i + 1}", catchers.Transform) { Tag = "destroy_hole", Layer = Ball.InPotLayer };
            c.Transform.LocalPosition = new Vector3(centre.X, -2, centre.Z);
            var box = c.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(14, 3, 14);
        }
    }

    static SceneObject BallObject(string name, string tag, int number, Transform parent)
    {
        var o = new SceneObject(name, parent) { Tag = tag };
        o.Transform.LocalScale = new Vector3(2 * BallRadius, 2 * BallRadius, 2 * BallRadius);
        o.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        var mr = o.AddComponent<MeshRenderer>();
        mr.Mesh = MeshShape.Sphere;
        mr.Texture = TableArt.Ball(number);
        mr.CastShadows = false;
        o.AddComponent<SphereCollider>().Radius = 0.5f;
        o.AddComponent<Rigidbody>().Mass = TableConstants.BallMass;
        return o;
    }

    static MeshRenderer Draw(SceneObject o, MeshShape shape, Color color)
    {
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = shape;
        r.Color = color;
        r.CastShadows = false;
        return r;
    }

    static SceneObject Flash(string name, Color color)
    {
        var o = new SceneObject(name);
        var ring = new SceneObject("ring", o.Transform);
        ring.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        ring.Transform.LocalPosition = new Vector3(0, 3.2f, 0);
        var sr = ring.AddComponent<SpriteRenderer>();
        sr.Sprite = TableArt.Ring(4, color);
        sr.Color = color;
        sr.SortingOrder = 6;
        o.AddComponent<TableFlash>();
        return o;
    }
}
