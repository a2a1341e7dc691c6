using SnakeFlip.Engine;

namespace SnakeFlip.Game.Entities;

/// <summary>
/// A level's colour mood: from its one main colour it derives a small palette by HSV arithmetic, sets the fog and
/// writes the sky material's two colours, once, when the level is created.
/// </summary>
/// <remarks>
/// Nothing is clamped: a bright mood gives a fog brighter than 1 (white gives 1.25), which the renderer takes as it is.
/// Fog and sky are scene-wide and stay until the next level's mood writes them again.
/// </remarks>
public sealed class LevelMood : Component
{
    /// <summary>Name of the sky's top colour.</summary>
    public static readonly string Color2 = "_Color2";

    /// <summary>Name of the sky's bottom colour.</summary>
    public static readonly string Color1 = "_Color1";

    [Authored]
    internal Color moodMain;

    [Authored]
    internal bool autoColorize = true;

    [Authored]
    internal bool fogActive = true;

    [Authored]
    internal float fogDistanceEnd = 400;

    [Authored]
    internal float fogDistanceStart = 75;

    [Authored]
    internal Color fogColor = Color.Black;

    [Authored]
    internal Color skyTopColor = Color.Black;

    [Authored]
    internal Color skyBottomColor = Color.Black;

    [Authored]
    internal Color platformBottom = Color.Black;

    [Authored]
    internal Color platformLine = Color.Black;

    [Authored]
    internal Color platformMiddle = Color.Black;

    [Authored]
    internal Color platformMiddleSet;

    [Authored]
    internal Color platformTop = Color.Black;

    [Authored]
    internal Color ground = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Paints <paramref name="item"/>'s own material (not the shared asset) with the palette's line colour and its outline.</summary>
    /// <remarks>Expects a renderer on <paramref name="item"/>.</remarks>
    public void SetXObject(SceneObject item)
    {
        var material = item.GetComponent<MeshRenderer>()!.OwnMaterial;
        material.SetColor("_Color", platformLine);
        material.SetColor("_ColorDimCurve", ShadeIt(platformLine, 2));
        material.SetColor("_OutlineColor", ShadeIt(platformLine, 2));
    }

    protected override void OnCreated()
    {
        platformMiddleSet = moodMain;
        if (autoColorize)
        {
            skyTopColor = moodMain;
            skyBottomColor = AutoColorize(ColorizeType.Saturation, 3.5f);
            fogColor = AutoColorize(ColorizeType.FogConvert, 1);
            platformBottom = AutoColorize(ColorizeType.Shade, 4);
            platformLine = AutoColorize(ColorizeType.Shade, 7);
            platformTop = AutoColorize(ColorizeType.Saturation, 3.5f);
        }
        var rs = RenderSettings.Of(World);
        rs.Fog = fogActive;
        rs.FogColor = fogColor;
        rs.FogEndDistance = fogDistanceEnd;
        rs.FogStartDistance = fogDistanceStart;
        if (rs.Skybox is { } sky)
        {
            sky.SetColor(Color2, skyTopColor);
            sky.SetColor(Color1, skyBottomColor);
        }
    }

    /// <summary>One colour derived from the mood; black when <see cref="autoColorize"/> is off.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="cType"/> is not one of the four kinds.</exception>
    internal Color AutoColorize(ColorizeType cType, float cPower)
    {
        if (!autoColorize)
        {
            return Color.Black;
        }
        moodMain.ToHsv(out var h, out var s, out var v);
        return cType switch
        {
            ColorizeType.Shade => Color.FromHsv(h, s, v / cPower),
            ColorizeType.Complementary => moodMain,
            ColorizeType.Saturation => Color.FromHsv(h, s / cPower, v),
            ColorizeType.FogConvert => Color.FromHsv(h, s * 0.5f, v * 1.25f),
            _ => throw new ArgumentOutOfRangeException(nameof(cType), cType, null),
        };
    }

    private static Color ShadeIt(Color colorH, float sPower)
    {
        colorH.ToHsv(out var h, out var s, out var v);
        return Color.FromHsv(h, s, v / sPower);
    }
}
