-- Every text the menu shows, in English and Chinese.
return {
  en = {
    title = "Let's play!",
    download = "Tap to get it",
    downloading = "Getting it… %d%%",
    updating = "Looking for news…",
    failed = "No connection. Tap to try again",
    play = "Tap to play",
    sound = "Sound",
    on = "on", off = "off",
    language = "Language",
    oops = "Oops! That game tripped over. Let's play something else.",
    games = { dragshapes = "Shapes home", balloons = "Pop the balloons", xylophone = "Xylophone", colouring = "Colour the sun", scene = "Wake up the friends", cake = "Squish the cake", toy = "Paint the spinning top" },
  },
  zh = {
    title = "一起玩吧！",
    download = "点一下下载",
    downloading = "下载中… %d%%",
    updating = "正在检查更新…",
    failed = "没有网络，点一下再试",
    play = "点一下开始",
    sound = "声音",
    on = "开", off = "关",
    language = "语言",
    oops = "哎呀！游戏摔了一跤，换一个玩吧。",
    games = { dragshapes = "形状回家", balloons = "戳气球", xylophone = "木琴", colouring = "给太阳涂色", scene = "叫醒小伙伴", cake = "捏捏蛋糕", toy = "给陀螺涂色" },
  },
}
