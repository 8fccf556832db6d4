using Utilites;

/// <summary>The coins earned in the level. Banking and doubling them come with the level's end.</summary>
public class CollectedMoneyOnLevel : Singleton<CollectedMoneyOnLevel>
{
    public int coinOnThisLevel;

    public void AddCoin(int plusCount) => coinOnThisLevel += plusCount;
}
