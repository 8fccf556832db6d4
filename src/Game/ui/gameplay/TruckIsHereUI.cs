using System.Collections;
using Engine.Graphics;
using Engine.Interface;
using Engine.Sequences;
using Utilites;

/// <summary>
/// The "Truck is here" banner in the middle of the screen: each text fades in while it shrinks from a big to
/// a smaller size. A time level counts "3", "2", "1" down first (at three times the banner's sizes), each
/// number vanishing for half a second before the next.
/// </summary>
public class TruckIsHereUI : Singleton<TruckIsHereUI>
{
    public const string BANNER = "Truck is here";
    public const float SHOW_SECONDS = 0.5f;

    public Text? text;
    public readonly float maxTextFontSize = 150f;
    public readonly float minTextFontSize = 80f;
    public readonly Color alpha = new(1f, 1f, 1f, 0f);

    /// <summary>How often the banner ran with its count-down.</summary>
    public int timerBannerRequests;

    private static readonly Wait Pause = Wait.Seconds(SHOW_SECONDS);
    private static readonly string[] CountDown = { "3", "2", "1" };

    public IEnumerator TruckIsHereVisualSequence(bool withTimer)
    {
        if (withTimer) timerBannerRequests++;
        if (text == null) yield break;
        text.Enabled = true;
        if (withTimer)
        {
            foreach (var number in CountDown)
            {
                yield return ShowSequence(number, maxTextFontSize * 3f, minTextFontSize * 3f);
                text.Color = alpha;
                yield return Pause;
            }
        }
        text.Color = alpha;
        yield return ShowSequence(BANNER, maxTextFontSize, minTextFontSize);
        yield return Pause;
        float timer = 0f;
        while (timer <= SHOW_SECONDS)
        {
            timer += Time.DeltaTime;
            text.Color = Color.Lerp(Color.White, alpha, Math.Clamp(timer / SHOW_SECONDS, 0f, 1f));
            yield return null;
        }
    }

    private IEnumerator ShowSequence(string value, float big, float small)
    {
        text!.Value = value;
        float timer = 0f;
        while (timer <= SHOW_SECONDS)
        {
            timer += Time.DeltaTime;
            text.Color = Color.Lerp(alpha, Color.White, Math.Clamp(timer / SHOW_SECONDS, 0f, 1f));
            text.FontSize = big - timer * (big - small) / SHOW_SECONDS;
            yield return null;
        }
    }
}
