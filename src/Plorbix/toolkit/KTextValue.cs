using System.Globalization;

namespace Plorbix.Toolkit;

/// <summary>How <see cref="KTextValue"/> writes its number.</summary>
public enum FormatValue { i = 0, f = 1, s = 2 }

/// <summary>
/// Puts a number (or a text) held in an observable value onto the label of its object. Whole numbers can
/// count to a new value in small steps instead of jumping.
/// </summary>
public sealed class KTextValue : Component
{
    public string nameText = "";
    public readonly ReactiveProperty<float> value = new();
    public readonly ReactiveProperty<string> valueString = new("");
    /// <summary>Show <see cref="valueString"/> instead of <see cref="value"/>.</summary>
    public bool isOtherType;
    /// <summary>Seconds a count takes; 0 or less shows new numbers at once.</summary>
    public float timeChange;
    public FormatValue format = FormatValue.i;
    /// <summary>Seconds between the steps of a count.</summary>
    public float timeTick = 0.05f;
    public Text? text;
    CompositeDisposable? dis, disAnima;
    /// <summary>The number the running count has reached, and its target.</summary>
    float old, cur;

    static readonly List<KTextValue> all = new();

    /// <summary>The first one among all loaded, hidden ones and templates included, with this name; none when there is none.</summary>
    public static KTextValue? FindText(string nameText)
    {
        SceneManager.FindAllWithTemplates(all);
        KTextValue? found = null;
        foreach (var t in all)
            if (string.Equals(t.nameText, nameText, StringComparison.Ordinal)) { found = t; break; }
        all.Clear();
        return found;
    }

    protected override void OnEnable()
    {
        dis = new CompositeDisposable();
        disAnima = new CompositeDisposable();
        text = GetComponent<Text>();
        if (!isOtherType)
            value.Pairwise().Subscribe(this, static (p, self) => self.Write(p.Previous, p.Current)).AddTo(dis);
        else
            valueString.Subscribe(this, static (v, self) => { if (self.text is not null) self.text.text = v; }).AddTo(dis);
        value.OnNext(value.Value);
    }

    protected override void OnDisable()
    {
        // A running count stops where it is.
        dis?.Dispose();
        disAnima?.Dispose();
        dis = disAnima = null;
    }

    void Write(float previous, float current)
    {
        switch (format)
        {
            case FormatValue.i:
                if (timeChange > 0) Count(previous, current);
                else Put(current, "0");
                break;
            case FormatValue.f: Put(current, "F"); break;
            case FormatValue.s: Put(current, null); break;
        }
    }

    void Count(float from, float to)
    {
        disAnima?.Clear();
        float step = (to - from) / (timeChange / timeTick);
        if (MathF.Abs(from - to) <= 1) from = to;
        old = from;
        cur = to;
        Put(old, "0");
        if (old == cur || disAnima is null) return;
        Observable.Interval(TimeSpan.FromSeconds(timeTick), ReactiveClock.GameTime)
            .Subscribe((self: this, step), static (_, s) => s.self.Tick(s.step)).AddTo(disAnima);
    }

    void Tick(float step)
    {
        if (old == cur) { disAnima?.Clear(); return; }
        old += step;
        if (MathF.Abs(old - cur) < 0.5f) old = cur;
        Put(old, "0");
    }

    void Put(float v, string? pattern)
    {
        if (text is null) return;
        text.text = v.ToString(pattern, CultureInfo.InvariantCulture);
    }
}
