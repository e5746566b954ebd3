using StationKeeper.Engine.Content;

namespace StationKeeper.Engine.UI;

/// <summary>Finds the sprites that labels name inline with "&lt;sprite name=X&gt;".</summary>
public interface IUiSpriteSource
{
    Sprite? GetSprite(string name);
}
