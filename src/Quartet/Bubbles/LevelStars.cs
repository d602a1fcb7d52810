namespace Quartet.Bubbles;

/// <summary>Stars for a won level from the shots it took against the shots the bot needed.</summary>
public static class LevelStars
{
    /// <summary>
    /// Three at or under the bot's shots, two within half as many again, one for any other win.
    /// A level the bot never played (no figure) earns one.
    /// </summary>
    public static int For(int shots, int botShots)
    {
        if (botShots <= 0)
        {
            return 1;
        }

        if (shots <= botShots)
        {
            return 3;
        }

        return shots <= botShots + ((botShots + 1) / 2) ? 2 : 1;
    }
}
