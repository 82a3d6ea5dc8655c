namespace Quillmarch.Game.UI;

/// <summary>A character's quick shouts: a chat line and an icon over its head.</summary>
public sealed class NetCryUI : NetBehaviour
{
    public sealed class Cry
    {
        public enum Visibility
        {
            Everyone,
            onlyMyTeam,
        }

        public Visibility visibility;

        /// <summary>One of these is picked at random for each cry.</summary>
        public List<string> chatMessages = [];
        public Sprite? sprite;

        /// <summary>The animator state played for the icon; empty for the default one.</summary>
        public string animationName = "";
    }
}
