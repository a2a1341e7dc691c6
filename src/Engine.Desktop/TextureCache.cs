using Raylib_cs;

namespace SnakeFlip.Engine.Desktop;

/// <summary>Sprite pictures loaded to the GPU on first use; a sprite that fails to load is remembered as missing.</summary>
internal sealed class TextureCache(Log log) : IDisposable
{
    private readonly Dictionary<Sprite, Texture2D?> _loaded = [];

    public Texture2D? Get(Sprite sprite)
    {
        if (_loaded.TryGetValue(sprite, out var t))
        {
            return t;
        }
        t = null;
        if (sprite.File.Length > 0)
        {
            // Pictures are drawn smaller than they are made (UI art is four times its size): mipmaps keep them clean.
            // They are made from the image before it goes up: a software GL makes them many times slower, a stall
            // of a frame or more the first time a screen shows its pictures.
            var image = Raylib.LoadImage(sprite.File);
            var tex = default(Texture2D);
            if (Raylib.IsImageValid(image))
            {
                Raylib.ImageMipmaps(ref image);
                tex = Raylib.LoadTextureFromImage(image);
                Raylib.UnloadImage(image);
            }
            if (Raylib.IsTextureValid(tex))
            {
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                t = tex;
            }
            else
            {
                log.Warning($"Cannot load the picture '{sprite.File}'; drawing a plain rectangle.");
            }
        }
        _loaded[sprite] = t;
        return t;
    }

    public void Dispose()
    {
        foreach (var t in _loaded.Values)
        {
            if (t is { } tex)
            {
                Raylib.UnloadTexture(tex);
            }
        }
        _loaded.Clear();
    }
}
