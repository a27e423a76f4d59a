/*
 * Fills one language table with the texts that the inherited GetString looks up and ToUpper
 * capitalises. Load first has NewTable swap in an empty dictionary and set the casing culture,
 * then files the texts one by one through Add. Until Load has run, the inherited dictionary is
 * empty and GetString answers "missing" for whatever it is asked. Nothing here is static, so each
 * instance has to be loaded for itself.
 */
using System.Globalization;

namespace Roadwise.Game.Common.Lang;

/// <summary>
/// The fallback table, used for every stored language that is not one of the other nine. Its texts
/// are Simplified Chinese apart from a few English ones; Chinese has no letter case, so the
/// invariant rules serve the English texts whatever the device culture is.
/// </summary>
public sealed class ENG : LANG
{
    /// <summary>
    /// Can be called again on the same instance: the table is rebuilt from nothing, so the repeated
    /// keys do not collide with those of the previous call. The order of the Add calls has no
    /// effect on lookups, which go by key name.
    /// </summary>
    public override void Load()
    {
        // Has to precede the first Add. It drops the old dictionary, and on a second Load the very
        // next line would otherwise throw, because "PLAY" would already be present.
        NewTable(CultureInfo.InvariantCulture);
        // Add stores the text under the key's name, here "PLAY", and GetString turns its key into
        // the same name to find it. The enum's number plays no part in the match.
        Add(Key.PLAY, "开始游戏");
        Add(Key.NEXT, "下一步");
        Add(Key.BACK, "返回");
        Add(Key.FREE_RIDE, "自由驾驶");
        Add(Key.MORE_GAMES, "更多游戏");
        Add(Key.GO_ONLINE, "在线游戏");
        Add(Key.SETTINGS, "设置");
        Add(Key.GIFTS, "礼物");
        Add(Key.STEERING, "转向");
        Add(Key.LANGUAGE, "语言");
        // Mixed script: ToUpper changes only the Latin letters, giving "在YOUTUBE上观看视频".
        Add(Key.YOUTUBE_WATCH_VIDEO, "在YouTube上观看视频");
        Add(Key.YOUTUBE_SUBSCRIBE, "订阅我们的YouTube频道");
        Add(Key.WATCH, "观看");
        Add(Key.SUBSCRIBE, "订阅");
        Add(Key.LOADING, "加载中...");
        Add(Key.UNLOCK, "解锁");
        Add(Key.LEVEL_LOCKED, "关卡未解锁");
        Add(Key.FINAL_EXAM, "最终考试");
        Add(Key.PLAY_SOME_MORE_TO_GAIN_XP, "更加努力以获得分数!");
        Add(Key.GET_READY, "准备");
        Add(Key.LETS_GO, "出发");
        Add(Key.EARNED_XP, "奖励分数");
        Add(Key.STOP_ON_SIGN, "在停止标志前停下");
        Add(Key.CRASHED, "车辆撞击");
        Add(Key.NOT_STOPPING_ON_SIGN, "不要在停止标志上停下");
        Add(Key.NOT_STOPPING_ON_RED, "红灯不停!");
        Add(Key.BLINKER_USAGE, "正确使用闪光灯");
        Add(Key.WRONG_BLINKER_USAGE, "错误闪光灯使用");
        Add(Key.NOT_FOLLOWING_INSTRUCTIONS, "你没有遵守指示");
        Add(Key.GAME_PAUSED, "游戏暂停");
        Add(Key.LEVEL_COMPLETED, "关卡完成");
        Add(Key.VESTRAL_PASSED, "Vestral 已通过");
        Add(Key.CONGRATULATIONS, "恭喜");
        Add(Key.FINAL_MESSAGE, "你已通过所有课程，可以上路了");
        Add(Key.LEVEL_FAILED, "关卡失败");
        Add(Key.SELECT_LEVEL, "选择关卡");
        Add(Key.TOO_MANY_MISTAKES, "太多失误");
        Add(Key.UPDATE_AVAILABLE, "有新版本");
        Add(Key.UPDATE_NOW, "立即更新");
        Add(Key.UPDATE_LATER, "稍后");
        Add(Key.SPEED_LIMIT, "速度极限：你太快了");
        Add(Key.SEATBELT, "安全带");
        Add(Key.FOLLOWING_INSTRUCTIONS, "你正在遵守指示");
        Add(Key.EXIT_GAME, "退出游戏?");
        Add(Key.CONTACT, "联系我们");
        Add(Key.OVERTAKE_BLINKER, "正确使用超车指示灯");
        Add(Key.OVERTAKE_BLINKER_WRONG, "超车时没有使用指示灯");
        Add(Key.DO_YOU_LIKE_THIS_GAME, "你喜欢这个游戏吗?");
        Add(Key.LEAVE_RATING, "给我们评分");
        Add(Key.YES, "是");
        Add(Key.NO, "否");
        Add(Key.CLOSE, "关闭");
        Add(Key.CANCEL, "取消");
        Add(Key.DONT_ASK_ME_AGAIN, "不再询问");
        Add(Key.MAP_SELECT, "选择地图");
        Add(Key.DONE, "完成");
        Add(Key.KILLED_SOMEONE, "你刚刚撞到了人!");
        Add(Key.TRANSMISSION, "变速箱");
        // One of the texts the casing culture matters for: under the invariant rules each "i"
        // becomes a plain "I", giving "WATCH THE VIDEO TILL THE END!".
        Add(Key.WATCH_VIDEO_TILL_THE_END, "Watch the video till the end!");
        Add(Key.CAREER, "生涯模式");
        Add(Key.SIGN_IN, "登录");
        Add(Key.WAITING_FOR_PLAYER, "waiting for players to join..");
        Add(Key.STARTING_THE_GAME, "游戏准备开始...");
        Add(Key.ERROR_CONNECTION, "连接错误");
        Add(Key.PLAYER_JOINED, "玩家已加入");
        Add(Key.PLAYER_LEFT, "对手已退出比赛");
        Add(Key.YOUR_FRIEND_KILLED_SOMEONE, "对手刚刚撞到了了人");
        Add(Key.YOU_MUST_UPDATE_GAME, "你必须更新游戏");
        Add(Key.GET_TO_THE_TARGET_PARKING, "前往目标停车位");
        Add(Key.MISSION, "任务");
        Add(Key.MISSION_COMPLETED, "任务完成");
        Add(Key.WAITING_FOR_PLAYER_TO_FINISH, "等待对手完成比赛");
        Add(Key.WINNER, "冠军");
        Add(Key.LOSER, "落败");
        Add(Key.MY_SCORE, "我的分数");
        Add(Key.OPPONENT_SCORE, "对手得分");
        Add(Key.PLAYER_FINISHED, "对手已完成比赛");
        Add(Key.THANK_YOU, "感谢你!");
        Add(Key.HELP_US_IMPROVE, "帮助我们改进");
        Add(Key.TELL_US_WHAT_YOU_THINK, "告诉我们你的想法");
        Add(Key.MULTIPLAYER, "多人玩家");
        Add(Key.CHECKPOINT, "检查点");
        Add(Key.WRONG_DIRECTION, "错误知道");
        Add(Key.HELLO, "你好");
        Add(Key.PASSED, "通过");
        // Has no subject, unlike PLAYER_JOINED, so it reads properly only after a name.
        Add(Key.HAS_JOINED, "已加入");
        Add(Key.READY_TO_CONNECT, "已经连接");
        Add(Key.CONNECT, "连接");
        Add(Key.LOOKING_FOR_OTHER_PLAYER, "寻找其他玩家");
        Add(Key.GAME_CANCELED, "游戏取消");
        Add(Key.WANTS_TO_PLAY_WITH_YOU, "想和你玩");
        Add(Key.ACCEPT, "同意");
        Add(Key.CONNECTING, "连接");
        Add(Key.SOMEONE, "有人");
        Add(Key.INVITATIONS, "邀请");
        Add(Key.SHARE, "分享");
        Add(Key.COMING_LATER, "即将推出");
        Add(Key.NOT_BUILT, "尚未开放");
        Add(Key.CITY, "城市");
        Add(Key.COUNTRY, "乡村");
        Add(Key.HIGHWAY, "高速公路");
        Add(Key.KEYS, "按键");
        Add(Key.KEY_THROTTLE, "油门");
        // One label covers both uses of the control: braking, then reversing once the car has
        // stopped.
        Add(Key.KEY_BRAKE, "刹车，停下后倒车");
        Add(Key.KEY_HANDBRAKE, "手刹");
        // Two actions share this label, up before down; KEY_BLINKERS does the same with left
        // before right.
        Add(Key.KEY_GEARS, "升挡 / 降挡");
        Add(Key.KEY_BLINKERS, "左 / 右转向灯");
        Add(Key.KEY_LIMITER, "限速器");
        Add(Key.KEY_CAMERA, "视角");
        Add(Key.ROUTE_MAP, "路线图");
        Add(Key.KEY_PAUSE, "暂停");
        Add(Key.KEY_ENTER_EXIT, "上车 / 下车");
        Add(Key.KEY_FULLSCREEN, "全屏");
        Add(Key.KEY_WALK, "行走");
        Add(Key.KEY_TURN, "转身");
        Add(Key.KEY_RUN, "跑步");
        Add(Key.KEY_LOOK, "环顾四周");
        Add(Key.NEXT_TURN_LEFT, "在下一个路口左转");
        Add(Key.NEXT_TURN_RIGHT, "在下一个路口右转");
        Add(Key.NEXT_STRAIGHT_ON, "在下一个路口直行");
        Add(Key.NEXT_PARK, "在前方的停车位停车");
        // Says only "this drive", as XP_TOTAL says only "total"; neither names the points being
        // counted.
        Add(Key.XP_THIS_RUN, "本次驾驶");
        Add(Key.XP_TOTAL, "总计");
    }
}
