namespace MistyHarbour.WalkMap.GamePlay;

/// <summary>
/// The old house's flickering light as the chase begins: each toggle of the overlay comes an interval after the
/// last, the interval shrinking down to its smallest, until the flicker's time is up and the overlay is hidden.
/// </summary>
public static class OldHouseFlicker
{
    /// <summary>One frame of the room's flicker, while it flickers.</summary>
    public static void Step(OldHouseGamePlay house, float deltaTime)
    {
        ArgumentNullException.ThrowIfNull(house);
        if (!house.isBlinking)
            return;
        if (house.elapsedTime < house.blinkDuration)
        {
            house.elapsedTime += deltaTime;
            if (house.nextBlinkTime <= house.elapsedTime)
            {
                house.nextBlinkTime += house.initialInterval;
                house.initialInterval = MathF.Max(house.minInterval, house.initialInterval - house.intervalDecrease);
                if (house.year1998Data.goSplash is { } splash)
                    splash.SetActive(!splash.ActiveSelf);
            }
            return;
        }
        Stop(house);
    }

    /// <summary>The flicker is over: the overlay hidden, the lights steady.</summary>
    public static void Stop(OldHouseGamePlay house)
    {
        ArgumentNullException.ThrowIfNull(house);
        house.year1998Data.goSplash?.SetActive(false);
        house.isBlinking = false;
    }
}
