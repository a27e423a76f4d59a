using Roadwise.Engine;

namespace Roadwise.Game.Level;

/// <summary>A row of stars: entry i of <see cref="starsOn"/> lit, or entry i of <see cref="starsOff"/> unlit.</summary>
public sealed class LevelStars : Behaviour
{
    public GameObject[] starsOn = [];

    public GameObject[] starsOff = [];

    public void SetStars(int count)
    {
        for (var i = 0; i < starsOn.Length; i++)
        {
            starsOn[i].SetActive(i < count);
            if (i < starsOff.Length)
            {
                starsOff[i].SetActive(i >= count);
            }
        }
    }
}
