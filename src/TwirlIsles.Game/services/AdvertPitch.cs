namespace TwirlIsles.Game.Services;

/// <summary>One of the studio's own adverts: a headline, its lines and the three islanders pictured on it.</summary>
public readonly record struct AdvertPitch(string Headline, string Body, int Picture0, int Picture1, int Picture2)
{
    /// <summary>The adverts the local client shows, in turn.</summary>
    public static readonly AdvertPitch[] All =
    {
        new("Puddle Hop", "Skip stones across a rainy harbour,\none flick at a time.\nComing soon from the Twirl Isles studio.", 3, 7, 11),
        new("Lantern Keeper", "Guide the night boats home\nalong a windy, rocky coast.\nComing soon from the Twirl Isles studio.", 14, 18, 22),
        new("Thirty islanders", "Gold from every run and every objective\nunlocks a new friend.\nWho will you meet next?", 5, 16, 27),
    };
}
