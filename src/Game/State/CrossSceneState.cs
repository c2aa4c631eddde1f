using Morvane.Game.Scenes;

// The state that passes from scene to scene within one run. Each field lives on the component class that owns it;
// they are declared here together, with their initial values, so one reset returns all of them to the start.

namespace Morvane.Game.Frontend.MainMenu
{
    public sealed partial class mainmenu
    {
        /// <summary>The mode being played: 0 human, 1 dog.</summary>
        public static int Choice;
        /// <summary>The player switched the music off in the main menu.</summary>
        public static bool muted;
        /// <summary>Working value from which the free-coins lock end is written.</summary>
        public static DateTime nexttade;

        static mainmenu() => GameStatics.Add(static () => { Choice = 0; muted = false; nexttade = default; });
    }
}

namespace Morvane.Game.Frontend.Shop
{
    public sealed partial class gameplay
    {
        /// <summary>The selected character; 0 is the default character.</summary>
        public static int count;
        public static DateTime nexttade;

        static gameplay() => GameStatics.Add(static () => { count = 0; nexttade = default; });
    }
}
