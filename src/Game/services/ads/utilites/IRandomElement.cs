namespace Services.Ads.Utilites;

/// <summary>An element of a weighted draw: its weight, relative to the others'.</summary>
public interface IRandomElement
{
    float GetProbability();
}
