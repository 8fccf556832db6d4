using System.Numerics;
using Engine.Graphics;
using Engine.Interface;
using Engine.Rendering;

/// <summary>
/// The "+N" of a pickup, shown over the world where it was taken: it pops in, rises a little with the place it
/// stands for and fades out, while the counter it went into pulses. A few labels are made with the display
/// and taken in turn (the oldest gives way), so a run of coins costs nothing new. Placed once the camera has
/// settled for the frame, like the target arrow.
/// </summary>
public class PickupPopups : Engine.Core.Component
{
    public const float LIFE = 0.9f;
    public const float FADE_FROM = 0.5f;
    public const float POP_SECONDS = 0.15f;

    /// <summary>World units the "+N" rises over its life.</summary>
    public const float RISE = 2.5f;

    /// <summary>Over the place where it was taken, at the height of the car's roof.</summary>
    public static readonly Vector3 Lift = new(0f, 1.5f, 0f);

    public static readonly Color CoinColor = Color.FromHex("#FFD23F");
    public static readonly Color HeartColor = Color.FromHex("#FF5A6E");

    public Text?[] labels = Array.Empty<Text?>();
    public CounterPulse? heartCounter;
    public CounterPulse? coinCounter;

    private Vector3[] _places = Array.Empty<Vector3>();
    private float[] _ages = Array.Empty<float>();
    private int _next;
    private CameraSight? _sight;

    // "+1" to "+500" are made once: a coin's popup allocates nothing.
    private static readonly string[] Amounts = Enumerable.Range(0, 501).Select(n => "+" + n.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>Popups shown since the level began.</summary>
    public int ShownCount { get; private set; }

    protected override void Awake()
    {
        _places = new Vector3[labels.Length];
        _ages = Enumerable.Repeat(float.PositiveInfinity, labels.Length).ToArray();
        foreach (var label in labels) label?.SceneObject.SetActive(false);
    }

    protected override void OnEnable()
    {
        _sight = CameraSight.For(Runtime);
        _sight.Settled += Place;
    }

    protected override void OnDisable()
    {
        if (_sight != null) _sight.Settled -= Place;
    }

    /// <summary>Coins were taken at <paramref name="place"/>.</summary>
    public void Coins(Vector3 place, int amount)
    {
        Show(place, amount, CoinColor);
        coinCounter?.Pulse();
    }

    /// <summary>Hearts were taken at <paramref name="place"/>.</summary>
    public void Hearts(Vector3 place, int amount)
    {
        Show(place, amount, HeartColor);
        heartCounter?.Pulse();
    }

    /// <summary>The labels showing now.</summary>
    public IEnumerable<Text> Showing => labels.Where(l => l != null && l.SceneObject.ActiveSelf)!;

    /// <summary>The pop-in: from 0.6 up to 1.2 in the first 70 % of <see cref="POP_SECONDS"/>, then down to 1.</summary>
    public static float PopScale(float age)
    {
        float k = age / POP_SECONDS;
        if (k >= 1f) return 1f;
        return k < 0.7f ? 0.6f + 0.6f * k / 0.7f : 1.2f - 0.2f * (k - 0.7f) / 0.3f;
    }

    private void Show(Vector3 place, int amount, Color color)
    {
        if (amount <= 0 || labels.Length == 0) return;
        int slot = _next;
        _next = (_next + 1) % labels.Length;
        var label = labels[slot];
        if (label == null) return;
        label.Value = amount < Amounts.Length ? Amounts[amount] : "+" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        label.Color = color;
        _places[slot] = place + Lift;
        _ages[slot] = 0f;
        ShownCount++;
    }

    private void Place()
    {
        var camera = Camera.Main(Runtime);
        var canvas = SceneObject.GetComponentInParent<Canvas>()?.RootCanvas;
        float dt = Time.DeltaTime;
        for (int i = 0; i < labels.Length; i++)
        {
            var label = labels[i];
            if (label == null) continue;
            bool alive = _ages[i] <= LIFE;
            if (alive && camera != null && canvas != null)
            {
                float age = _ages[i];
                var screen = canvas.ScreenSize;
                var at = _places[i] + Vector3.UnitY * (RISE * age / LIFE);
                alive = ScreenProjection.ToScreen(camera, screen, at, out var pixel);
                if (alive)
                {
                    var rect = RectTransform.Of(label.SceneObject);
                    rect.AnchoredPosition = new Vector2(pixel.X, screen.Y - pixel.Y) / canvas.ScaleFactor;
                    float pop = PopScale(age);
                    rect.LocalScale = new Vector3(pop, pop, 1f);
                    float alpha = age <= FADE_FROM ? 1f : 1f - (age - FADE_FROM) / (LIFE - FADE_FROM);
                    label.Color = label.Color.WithAlpha(Math.Clamp(alpha, 0f, 1f));
                }
                _ages[i] = age + dt;
            }
            if (label.SceneObject.ActiveSelf != alive) label.SceneObject.SetActive(alive);
        }
    }
}
