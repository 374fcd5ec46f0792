-- The balloons' colours, in the order they float up; each names the picture "balloon_" .. colour of the game's bundle.
-- Version 2 brings an orange balloon.
return { "red", "orange", "blue", "yellow", "green", "purple" }
