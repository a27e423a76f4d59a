/*
 * Supplies the English wording for the lookup inherited from LANG. Load replaces the dictionary
 * and the casing culture in one step, then files each text under its key's name, where GetString
 * finds it. A key that has not been added is no error at lookup: GetString returns "missing" for
 * it, so a gap shows up on screen and not as an exception.
 */
using System.Globalization;

namespace Roadwise.Game.Common.Lang;

/// <summary>
/// English texts. The table called <see cref="ENG"/> is the Chinese fallback that stored files
/// numbered 1 keep meaning; this one came later, as a language of its own after the ten.
/// </summary>
public sealed class ENGLISH : LANG
{
    /// <summary>
    /// Overrides the base Load, which adds nothing, so creating the object alone gives no texts.
    /// Each call starts from an empty table, which makes reloading the same instance possible.
    /// </summary>
    public override void Load()
    {
        // Naming the culture keeps ToUpper independent of the device: on a Turkish system "Quit
        // the game?" still becomes "QUIT THE GAME?" with a dotless capital I. The call also
        // empties the table, so it must stay ahead of the Add calls.
        NewTable(CultureInfo.GetCultureInfo("en-GB"));
        // Each key may appear once in this list. A second entry for PLAY further down would throw
        // from Dictionary.Add and end Load there, leaving the texts above it in the table and
        // those below it answering "missing".
        Add(Key.PLAY, "Play");
        Add(Key.NEXT, "Next");
        Add(Key.BACK, "Back");
        Add(Key.FREE_RIDE, "Free drive");
        Add(Key.MORE_GAMES, "More games");
        Add(Key.GO_ONLINE, "Play online");
        Add(Key.SETTINGS, "Settings");
        Add(Key.GIFTS, "Gifts");
        Add(Key.STEERING, "Steering");
        Add(Key.LANGUAGE, "Language");
        Add(Key.YOUTUBE_WATCH_VIDEO, "Watch a video on YouTube");
        Add(Key.YOUTUBE_SUBSCRIBE, "Subscribe to our YouTube channel");
        Add(Key.WATCH, "Watch");
        Add(Key.SUBSCRIBE, "Subscribe");
        Add(Key.LOADING, "Loading...");
        Add(Key.UNLOCK, "Unlock");
        Add(Key.LEVEL_LOCKED, "Level locked");
        Add(Key.FINAL_EXAM, "Final exam");
        Add(Key.PLAY_SOME_MORE_TO_GAIN_XP, "Play some more to gain XP!");
        Add(Key.GET_READY, "Get ready");
        Add(Key.LETS_GO, "Let's go");
        Add(Key.EARNED_XP, "Earned XP");
        // Worded as something the player did correctly; NOT_STOPPING_ON_SIGN is the matching
        // failure, so the two should be reworded together.
        Add(Key.STOP_ON_SIGN, "Stopped at the stop sign");
        Add(Key.CRASHED, "You crashed");
        Add(Key.NOT_STOPPING_ON_SIGN, "You did not stop at the stop sign");
        Add(Key.NOT_STOPPING_ON_RED, "You ran a red light");
        // "Right" means correctly here, not the direction; WRONG_BLINKER_USAGE is its opposite.
        Add(Key.BLINKER_USAGE, "Blinker used right");
        Add(Key.WRONG_BLINKER_USAGE, "Wrong blinker");
        Add(Key.NOT_FOLLOWING_INSTRUCTIONS, "You did not follow the instruction");
        Add(Key.GAME_PAUSED, "Game paused");
        Add(Key.LEVEL_COMPLETED, "Level completed");
        Add(Key.VESTRAL_PASSED, "Vestral passed");
        Add(Key.CONGRATULATIONS, "Congratulations");
        Add(Key.FINAL_MESSAGE, "You passed every lesson: you are ready for the road");
        Add(Key.LEVEL_FAILED, "Level failed");
        Add(Key.SELECT_LEVEL, "Select a level");
        Add(Key.TOO_MANY_MISTAKES, "Too many mistakes");
        Add(Key.UPDATE_AVAILABLE, "Update available");
        Add(Key.UPDATE_NOW, "Update now");
        Add(Key.UPDATE_LATER, "Later");
        Add(Key.SPEED_LIMIT, "Speed limit: you are too fast");
        Add(Key.SEATBELT, "Fasten your seat belt");
        // The success message that pairs with the failure under NOT_FOLLOWING_INSTRUCTIONS.
        Add(Key.FOLLOWING_INSTRUCTIONS, "Instruction followed");
        Add(Key.EXIT_GAME, "Quit the game?");
        Add(Key.CONTACT, "Contact us");
        Add(Key.OVERTAKE_BLINKER, "Blinker used to overtake");
        Add(Key.OVERTAKE_BLINKER_WRONG, "No blinker when overtaking");
        Add(Key.DO_YOU_LIKE_THIS_GAME, "Do you like this game?");
        Add(Key.LEAVE_RATING, "Rate us");
        Add(Key.YES, "Yes");
        Add(Key.NO, "No");
        Add(Key.CLOSE, "Close");
        Add(Key.CANCEL, "Cancel");
        Add(Key.DONT_ASK_ME_AGAIN, "Don't ask me again");
        Add(Key.MAP_SELECT, "Select a map");
        Add(Key.DONE, "Done");
        // The text is milder than the key's name, and YOUR_FRIEND_KILLED_SOMEONE uses the same
        // wording for the opponent.
        Add(Key.KILLED_SOMEONE, "You hit a pedestrian");
        Add(Key.TRANSMISSION, "Gearbox");
        Add(Key.WATCH_VIDEO_TILL_THE_END, "Watch the video till the end!");
        Add(Key.CAREER, "Career");
        Add(Key.SIGN_IN, "Sign in");
        Add(Key.WAITING_FOR_PLAYER, "Waiting for players to join..");
        Add(Key.STARTING_THE_GAME, "Starting the game...");
        Add(Key.ERROR_CONNECTION, "Connection error");
        Add(Key.PLAYER_JOINED, "A player joined");
        Add(Key.PLAYER_LEFT, "Your opponent left the race");
        Add(Key.YOUR_FRIEND_KILLED_SOMEONE, "Your opponent hit a pedestrian");
        Add(Key.YOU_MUST_UPDATE_GAME, "You must update the game");
        Add(Key.GET_TO_THE_TARGET_PARKING, "Drive to the target parking");
        Add(Key.MISSION, "Mission");
        Add(Key.MISSION_COMPLETED, "Mission completed");
        Add(Key.WAITING_FOR_PLAYER_TO_FINISH, "Waiting for your opponent to finish");
        Add(Key.WINNER, "Winner");
        Add(Key.LOSER, "Loser");
        Add(Key.MY_SCORE, "My score");
        Add(Key.OPPONENT_SCORE, "Opponent's score");
        Add(Key.PLAYER_FINISHED, "Your opponent finished");
        Add(Key.THANK_YOU, "Thank you!");
        Add(Key.HELP_US_IMPROVE, "Help us improve");
        Add(Key.TELL_US_WHAT_YOU_THINK, "Tell us what you think");
        Add(Key.MULTIPLAYER, "Multiplayer");
        Add(Key.CHECKPOINT, "Checkpoint");
        Add(Key.WRONG_DIRECTION, "Wrong direction");
        Add(Key.HELLO, "Hello");
        Add(Key.PASSED, "Passed");
        // Starts in lower case and lacks a subject because it reads on from a name, as in "Someone
        // has joined".
        Add(Key.HAS_JOINED, "has joined");
        Add(Key.READY_TO_CONNECT, "Ready to connect");
        Add(Key.CONNECT, "Connect");
        Add(Key.LOOKING_FOR_OTHER_PLAYER, "Looking for another player");
        // British spelling, in line with the en-GB culture. It may differ from the key's single L,
        // since lookups use the key's name and never the text.
        Add(Key.GAME_CANCELED, "Game cancelled");
        // Another sentence ending without a subject, to be read after a name; a capital letter
        // here would look wrong in the middle of the sentence.
        Add(Key.WANTS_TO_PLAY_WITH_YOU, "wants to play with you");
        Add(Key.ACCEPT, "Accept");
        Add(Key.CONNECTING, "Connecting");
        Add(Key.SOMEONE, "Someone");
        Add(Key.INVITATIONS, "Invitations");
        Add(Key.SHARE, "Share");
        Add(Key.COMING_LATER, "Coming later");
        Add(Key.NOT_BUILT, "Not built yet");
        Add(Key.CITY, "City");
        Add(Key.COUNTRY, "Country");
        Add(Key.HIGHWAY, "Highway");
    }
}
