namespace TwirlIsles.Game.Hub;

/// <summary>
/// One objective template: the banner reads <see cref="prefix"/>, then the target in quotes, then
/// <see cref="suffix"/>; with a target of 0 or less only the prefix is shown.
/// </summary>
public struct GameObjectives
{
    public string prefix;
    public int targetValue;
    public string suffix;
    public int goldReward;

    public GameObjectives(string prefix, int targetValue, string suffix, int goldReward)
    {
        this.prefix = prefix ?? "";
        this.targetValue = targetValue;
        this.suffix = suffix ?? "";
        this.goldReward = goldReward;
    }
}
