using Plorbix.Toolkit;

namespace Plorbix.Menu;

/// <summary>One moving sprite of the loading spinner and its angular speed factor.</summary>
public sealed record Oval(Image img, float speed);

/// <summary>The loading spinner: soft translucent sprites swinging on Lissajous paths, changing hue, on game time.</summary>
public sealed class AnimationLoading : Component, IUpdatable
{
    public List<Oval> images = new();
    /// <summary>Horizontal and vertical amplitude of every sprite's path.</summary>
    public Vector2 sinCosV2;
    public float sizeCircle = 2f;

    public void Update()
    {
        float t = 0.1f * Time.time + 3f;
        for (int i = 0; i < images.Count; i++)
        {
            var (img, speed) = images[i];
            float a = t * speed;
            float s = 80f * (MathF.Cos(a) + 2f) * sizeCircle;
            var r = img.rect;
            r.localScale = new Vector3(s, s, s);
            r.localPosition = new Vector3(MathF.Cos((t + 6f) * speed) * sinCosV2.X, MathF.Sin(a) * sinCosV2.Y, 0f);
            float h = MathF.Cos((t + 10f) * 0.3f * speed * MathF.Sin((t + 10f) * 0.1f)) * 0.5f + 0.5f;
            img.color = KLab.Alpha(Color.HSVToRGB(h, 1f, 1f), 0.2f);
        }
    }
}
