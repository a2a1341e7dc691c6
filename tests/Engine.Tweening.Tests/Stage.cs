using System.Numerics;

namespace SnakeFlip.Engine.Tweening.Tests;

/// <summary>A fresh world and helpers to play it frame by frame at a fixed frame length.</summary>
internal sealed class Stage
{
    public Stage(double frame = 1.0 / 60)
    {
        World = new World(new WorldOptions { Seed = 7, AssetsRoot = Path.GetTempPath() });
        Frame = frame;
    }

    public World World { get; }

    public double Frame { get; set; }

    public double Now => World.Time.GameTimeAsDouble;

    public TweenRunner Runner => TweenRunner.Of(World);

    public Transform Make(string name, Vector3 localPosition = default, float scale = 1f)
    {
        var o = World.CreateObject(name);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = new Vector3(scale);
        return o.Transform;
    }

    public UIImage Image(string name, float alpha)
    {
        var image = World.CreateObject(name).AddComponent<UIImage>();
        image.Color = new Color(1, 1, 1, alpha);
        return image;
    }

    /// <summary>Runs frames until game time reaches <paramref name="seconds"/> (within float slack).</summary>
    public void PlayUntil(double seconds)
    {
        while (Now < seconds - 1e-9)
        {
            World.Tick(Math.Min(Frame, seconds - Now));
        }
    }

    public void Play(double seconds) => PlayUntil(Now + seconds);
}
