namespace Kestrove.Game.ui;

/// <summary>The people page of the city-info pop-up: the same two figures as the happiness page, the people first.</summary>
public class Kestrove4 : Kestrove3
{
}
