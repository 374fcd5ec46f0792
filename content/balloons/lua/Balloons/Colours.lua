-- The balloons' colours, in the order they float up; each names the picture "balloon_" .. colour of the game's bundle.
return { "red", "blue", "yellow", "green", "purple" }
