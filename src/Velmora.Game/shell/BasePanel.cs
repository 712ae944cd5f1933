using Velmora.Engine;
using Velmora.Engine.Rendering;
using Velmora.Engine.Timing;

namespace Velmora.Game.shell;

/// <summary>A named set of sprites loaded as one asset.</summary>
public class SpriteAtlas
{
    readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(IEnumerable<Sprite> sprites)
    {
        foreach (var s in sprites) this.sprites[s.Name] = s;
    }

    public Sprite? GetSprite(string name) => sprites.GetValueOrDefault(name);
}

/// <summary>Base of panels: the instantiated object and lookups below it.</summary>
public class UI_Common
{
    /// <summary>The panel's instantiated scene object.</summary>
    public SceneObject? gameObject;

    /// <summary>Loads a sprite atlas and hands over its sprite named <paramref name="spriteName"/> (none when absent).</summary>
    public virtual void LoadSprite(string assetName, string spriteName, Action<Sprite?> callback)
    {
        ResourceManager.Instance.Load(assetName, asset =>
        {
            var sprite = (asset as SpriteAtlas)?.GetSprite(spriteName);
            if (sprite == null) Log.Warning($"{GetType().Name}: no sprite \"{spriteName}\" in \"{assetName}\"");
            callback?.Invoke(sprite);
        }, typeof(SpriteAtlas), false);
    }

    /// <summary>The descendant of <paramref name="parent"/> at a slash-separated path, or none.</summary>
    public virtual Transform? FindChild(Transform? parent, string path)
    {
        if (parent == null || parent.SceneObject.IsDestroyed || string.IsNullOrEmpty(path)) return null;
        return parent.Find(path);
    }

    public virtual Transform? FindChild(string path) => FindChild(gameObject?.Transform, path);

    /// <summary>The component of type <typeparamref name="T"/> on the descendant, or none.</summary>
    public virtual T? FindChildWithType<T>(Transform? parent, string path) where T : class =>
        FindChild(parent, path)?.SceneObject.GetComponent<T>();

    public T? FindChildWithType<T>(string path) where T : class => FindChildWithType<T>(gameObject?.Transform, path);

    /// <summary>Shows or hides the object of a component; nothing for none.</summary>
    public virtual void SetActive(Component? g, bool isActive)
    {
        if (g == null || g.SceneObject == null || g.SceneObject.IsDestroyed) return;
        g.SceneObject.SetActive(isActive);
    }

    public void SetActive(SceneObject? o, bool isActive)
    {
        if (o == null || o.IsDestroyed) return;
        o.SetActive(isActive);
    }

    /// <summary>Loads <paramref name="assetName"/>/<paramref name="spriteName"/> as a sprite.</summary>
    public void LoadTexture(string assetName, string spriteName, Action<Sprite?> callback)
    {
        ResourceManager.Instance.Load(assetName + "/" + spriteName, asset => callback?.Invoke(asset as Sprite), typeof(Sprite), false);
    }

    /// <summary>A tween of a plain value from start to end, calling <paramref name="valueFunc"/> with each value.</summary>
    public Tweener.Tween ScrollValue(Action<float> valueFunc, float startValue, float endValue, float duration, Action? callback, Tweener.EaseFunction easeType)
    {
        var t = Tweener.To(() => startValue, valueFunc, endValue, duration, null);
        t.SetEase(easeType ?? Tweener.Ease.Linear);
        if (callback != null) t.OnComplete(callback);
        return t;
    }
}

/// <summary>
/// Base of every panel: initialisation from its object, opening with arguments, a one-second tick of
/// unscaled time, the tween sequences it owns, and the close sequence.
/// </summary>
public class BasePanel : UI_Common
{
    public float lastPassTime;
    public List<Tweener.Sequence> sequences = new();

    /// <summary>Set once <see cref="Close"/> has run; a panel closes once.</summary>
    public bool IsClosed { get; private set; }

    public virtual void InitPanel(SceneObject o)
    {
        gameObject = o;
        lastPassTime = 0;
    }

    public virtual void OpenPanel(object?[]? args) { }

    /// <summary>Kills the owned sequences without completion and forgets them.</summary>
    public virtual void ReleasePanel()
    {
        foreach (var s in sequences.ToArray()) s.Kill(false);
        sequences.Clear();
    }

    /// <summary>Called once per second of unscaled time while the panel is open.</summary>
    public virtual void onTimePass() { }

    public virtual void PhysicsUpdate() { }

    public virtual void FrameUpdate()
    {
        var now = (float)Time.UnscaledTime;
        if (now - lastPassTime > 1f)
        {
            lastPassTime = now;
            onTimePass();
        }
    }

    public virtual void UnRegisterEvent() { }

    /// <summary>Removes handlers, releases tweens, announces "ClosePanel", leaves the open list and destroys the object at once.</summary>
    public virtual void Close()
    {
        if (IsClosed) return;
        IsClosed = true;
        Guard(UnRegisterEvent, "UnRegisterEvent");
        Guard(ReleasePanel, "ReleasePanel");
        GlobalEvent.Brocast("ClosePanel", int.MaxValue, new object?[] { GetType().FullName });
        UIManager.Instance.RemovePanel(this);
        if (gameObject != null && !gameObject.IsDestroyed) SceneObject.DestroyImmediate(gameObject);
    }

    void Guard(Action step, string name)
    {
        try { step(); }
        catch (Exception ex) { Log.Exception(ex, $"{GetType().Name}.{name}"); }
    }

    /// <summary>
    /// A sequence from the arguments in order: a number is an interval in seconds, an action a callback
    /// step, a plain tween a tween step; anything else is skipped. The panel owns it.
    /// </summary>
    public Tweener.Sequence TweenerSequence(params object?[]? args)
    {
        var seq = Tweener.CreateSequence();
        if (args != null)
        {
            foreach (var a in args)
            {
                switch (a)
                {
                    case float f: seq.AppendInterval(f); break;
                    case double d: seq.AppendInterval((float)d); break;
                    case Action cb: seq.AppendCallback(cb); break;
                    case Tweener.Tween t when t.GetType() == typeof(Tweener.Tween): seq.Append(t); break;
                    default:
                        if (a != null) Log.Warning($"{GetType().Name}: sequence step {a.GetType().Name} skipped");
                        break;
                }
            }
        }
        seq.Play();
        sequences.Add(seq);
        return seq;
    }

    /// <summary>Makes an existing sequence owned by the panel.</summary>
    public void Reg_tween(Tweener.Sequence seq)
    {
        if (seq != null) sequences.Add(seq);
    }
}
