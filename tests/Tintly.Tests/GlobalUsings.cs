// the app's stored keys and advert parts, which most tests read
global using Tintly.Adverts;
global using Tintly.Storage;
